/*
 * Turns lane callbacks and the body's speed into events that the interface can show. The lane
 * supplies the reaction, the distance times and the verdict, which are passed on as they come. The
 * two speed marks are measured here: OnLaunched stores the moment of launch, and FixedUpdate
 * subtracts it from the current time when a mark is reached.
 */
using Platform.Events;
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

/// <summary>The car's own drag timings for the interface: reaction, 201 and 402 m times, 0-100 and 0-200 km/h, and the verdict.</summary>
public sealed class DragVehicleOutputs : Behaviour, IRacingLineListener
{
    internal const float FirstMark = 100f;
    internal const float SecondMark = 200f;

    internal GameEvent<float> _launchTime = new();
    internal GameEvent<float> _201Time = new();
    internal GameEvent<float> _402Time = new();
    internal GameEvent<float> _0to100kmh = new();
    internal GameEvent<float> _0to200kmh = new();
    internal GameEvent<bool> _winner = new();
    internal Rigidbody? _rb;
    internal float _launchedTime;
    /// <summary>
    /// Null means the mark is still open; a stored time stops FixedUpdate from raising its event
    /// again.
    /// </summary>
    internal float? _0to100kmhTime;
    internal float? _0to200kmhTime;

    public GameEvent<float> LaunchTime => _launchTime;
    public GameEvent<float> Time201 => _201Time;
    public GameEvent<float> Time402 => _402Time;
    public GameEvent<float> ZeroTo100 => _0to100kmh;
    public GameEvent<float> ZeroTo200 => _0to200kmh;
    public GameEvent<bool> Winner => _winner;

    protected internal override void Awake() => _rb = GetComponentInParent<Rigidbody>();

    protected internal override void Start()
    {
        // Puts zeros on the displays before a run; the verdict is not raised, since there is none
        // yet.
        _launchTime.Invoke(0f);
        _201Time.Invoke(0f);
        _402Time.Invoke(0f);
        _0to100kmh.Invoke(0f);
        _0to200kmh.Invoke(0f);
    }

    protected internal override void FixedUpdate()
    {
        if (_rb is null) return;
        // Metres per second to km/h: 28 m/s gives 100.8, just past the first mark. The length
        // covers movement in all directions, not only along the strip.
        float speed = _rb.Velocity.Length() * 3.6f;
        // At most one mark is taken per physics step, the lower first: a car already at 210 km/h
        // with both open gets the 100 mark now and the 200 mark on the next step.
        if (speed >= FirstMark && _0to100kmhTime is null)
        {
            _0to100kmhTime = Time.CurrentTime - _launchedTime;
            _0to100kmh.Invoke(_0to100kmhTime.Value);
        }
        else if (speed >= SecondMark && _0to200kmhTime is null)
        {
            _0to200kmhTime = Time.CurrentTime - _launchedTime;
            _0to200kmh.Invoke(_0to200kmhTime.Value);
        }
    }

    public void OnLaunched(float reaction)
    {
        _launchedTime = Time.CurrentTime;
        _launchTime.Invoke(reaction);
    }

    public void OnCheckpoint(DragRaceLine.RaceResults results)
    {
        // An 804 m result matches neither branch and raises nothing.
        if (results.length == DragRaceLine.RaceLength._201m) _201Time.Invoke(results.time);
        else if (results.length == DragRaceLine.RaceLength._402m) _402Time.Invoke(results.time);
    }

    public void OnLoser() => _winner.Invoke(false);

    public void OnWinner() => _winner.Invoke(true);

    public void OnPreStage() { }
    public void OnStage() { }
    public void OnReady() { }
    public void OnCountdown(int countdown) { }
    public void OnFalseStart() { }
    public void OnFinished() { }
}
