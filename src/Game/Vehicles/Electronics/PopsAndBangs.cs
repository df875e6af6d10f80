namespace Quillmar.Vehicles;

/// <summary>The backfire cue: when the driver lifts off above a minimum engine speed, the throttle held before decays as lambda.</summary>
[ExecutionOrder(ExecutionOrders.Eletronic + 50)]
public class PopsAndBangs : Behaviour
{
    internal float _decay = 1f;
    internal float _minRpm = 2000f;
    internal ECU? _ecu;
    internal float _delayedThrottle;

    protected internal override void Awake()
    {
        _ecu = GetComponent<ECU>();
    }

    protected internal override void FixedUpdate()
    {
        var engine = _ecu!.Engine;
        float throttle = engine.Throttle;
        float delayed = _delayedThrottle;
        engine.Lambda = throttle >= delayed || engine.Rpm < _minRpm ? 0f : delayed;
        _delayedThrottle = throttle > delayed ? throttle : Mathf.MoveTowards(delayed, throttle, Time.FixedDeltaTime / _decay);
    }
}
