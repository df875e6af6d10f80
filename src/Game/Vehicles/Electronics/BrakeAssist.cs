namespace Quillmar.Vehicles;

/// <summary>
/// A brake assist of the control units: each physics step it looks at every brake found at start and may rewrite
/// its pedal value before the brakes turn it into torque; <see cref="Activated"/> tells whether it did.
/// </summary>
public abstract class BrakeAssist : Behaviour, IRestingBehaviour
{
    internal float _slipThreshold = 0.1f;
    internal Brakes[] _brakes = [];
    internal bool _activated;

    /// <summary>Whether a brake value was changed in the last physics step.</summary>
    public bool Activated => _activated;

    protected internal override void Start()
    {
        _brakes = GetComponentsInChildren<Brakes>();
    }

    protected internal override void FixedUpdate()
    {
        _activated = false;
        var brakes = _brakes;
        for (int i = 0; i < brakes.Length; i++)
        {
            if (Adjust(brakes[i])) _activated = true;
        }
        if (!_activated && WaitForWork()) StartResting();
    }

    /// <summary>
    /// Asks the brakes or wheels to wake the assist when it may act again; false (nothing asked) unless no brake
    /// can be adjusted before then.
    /// </summary>
    private protected virtual bool WaitForWork() => false;

    void IRestingBehaviour.Wake() => WakeFromRest();

    /// <summary>Rewrites one brake's value for this step when the assist acts on it; true when it did.</summary>
    protected abstract bool Adjust(Brakes brake);
}
