using Platform.Events;
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

/// <summary>
/// One lane of the strip, placed at its start line with its forward axis down the strip: it stages the car
/// that rolls in through trigger boxes it lays along its axis, holds it, counts down once the race manager
/// releases it, and times reaction, the 201, 402 and 804 m marks and the trap speeds. It tells the car
/// through its <see cref="IRacingLineListener"/> components and the scene through its events.
/// </summary>
public partial class DragRaceLine : Behaviour
{
    internal const float BoxHeight = 10f;
    internal const float BoxLength = 10f;
    internal const float StageBoxWidth = 1f;
    internal const float MarkBoxWidth = 4f;

    internal float _stagesSpacing = 0.5f;
    internal float _glueVelocity = 5f;
    internal GameEvent _stagingReset = new();
    internal GameEvent<Rigidbody> _preStage = new();
    internal GameEvent _stage = new();
    internal GameEvent _onReady = new();
    internal GameEvent<int> _countdown = new();
    internal GameEvent _falseStart = new();
    internal GameEvent<float> _launched = new();
    internal GameEvent<float> _201Time = new();
    internal GameEvent<float> _402Time = new();
    internal GameEvent<float> _804Time = new();
    internal GameEvent _onWinner = new();
    internal GameEvent _onLoser = new();
    internal State? _state;
    private readonly GameEvent<RaceResults> _onCheckpoint;

    public DragRaceLine() => _onCheckpoint = new GameEvent<RaceResults>();

    public GameEvent StagingReset => _stagingReset;
    public GameEvent<Rigidbody> OnPreStage => _preStage;
    public GameEvent FalseStart => _falseStart;
    public GameEvent<float> OnLaunched => _launched;
    public GameEvent<RaceResults> OnCheckpoint => _onCheckpoint;
    public GameEvent OnWinner => _onWinner;
    public GameEvent OnLoser => _onLoser;

    /// <summary>The lane's current state (for read-outs and tests).</summary>
    public State? CurrentState => _state;

    /// <summary>The manager's release: starts the wait before the count, if the lane holds a staged car.</summary>
    public void OpponentReady()
    {
        if (_state is not CountdownState countdown) return;
        countdown._opponentReady = true;
        countdown._readyTime = Time.CurrentTime;
        _onReady.Invoke();
    }

    /// <summary>The manager took this lane's time: the racing car has finished.</summary>
    public void Finish()
    {
        if (_state is RacingState racing) _state.SwitchState(new FinishState(this, racing._targetRigidbody));
    }

    public void Winner()
    {
        if (_state is FinishState finish)
        {
            finish._winner = true;
            finish._loser = false;
            Notify(finish._target, static l => l.OnWinner());
        }
        _onWinner.Invoke();
    }

    public void Loser()
    {
        if (_state is FinishState finish)
        {
            finish._loser = true;
            finish._winner = false;
            Notify(finish._target, static l => l.OnLoser());
        }
        _onLoser.Invoke();
    }

    protected internal override void Start() => _state = new StagingState(this);

    protected internal override void Update() => _state?.Update(Time.DeltaTime);

    protected internal override void FixedUpdate() => _state?.FixedUpdate(Time.FixedDeltaTime);

    protected internal override void OnDestroy()
    {
        _state?.Leave();
        _state = null;
    }

    /// <summary>The angle between a body's forward axis and the lane's, degrees.</summary>
    internal static float HeadingAngle(Quaternion body, Quaternion lane)
    {
        var a = Vector3.Transform(Vector3.UnitZ, body);
        var b = Vector3.Transform(Vector3.UnitZ, lane);
        float cos = Math.Clamp(Vector3.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Lays a trigger box of the lane: a child object named after its mark, spanning 10 m forward from its origin.</summary>
    internal OnTriggerCallback CreateBox(string name, float distance, float width, Action<Rigidbody> onEnter)
    {
        var go = new GameObject(name) { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        go.Transform.LocalRotation = Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, BoxHeight, BoxLength);
        box.Center = new Vector3(0f, 0f, BoxLength / 2f);
        box.IsTrigger = true;
        var callback = go.AddComponent<OnTriggerCallback>();
        callback.OnEnter.AddListener(onEnter);
        return callback;
    }

    /// <summary>Stops listening to a box at once (later contacts in the same step find no one) and destroys it.</summary>
    internal static void RemoveBox(ref OnTriggerCallback? box)
    {
        if (box is null) return;
        box.OnEnter.RemoveAllListeners();
        if (Object.Exists(box.GameObject)) Object.Destroy(box.GameObject);
        box = null;
    }

    /// <summary>Calls every listener on the body's object and its active children, in the order found.</summary>
    internal static void Notify(Rigidbody? body, Action<IRacingLineListener> call)
    {
        if (body is null || !Object.Exists(body)) return;
        foreach (var listener in body.GetComponentsInChildren<IRacingLineListener>())
        {
            try { call(listener); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
