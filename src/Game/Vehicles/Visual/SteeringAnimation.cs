using Platform.Animation;

namespace Quillmar.Vehicles;

/// <summary>Feeds the steering input to the steering wheel's animator as "Steering": 0 full left, 0.5 centre, 1 full right.</summary>
public sealed class SteeringAnimation : Behaviour
{
    internal Animator? _animator;
    internal Cockpit? _cockpit;

    protected internal override void Awake()
    {
        _animator ??= GetComponent<Animator>();
        _cockpit ??= GetComponentInParent<Cockpit>();
    }

    protected internal override void Update()
    {
        if (_cockpit is null || _animator is null) return;
        _animator.SetFloat("Steering", (_cockpit.Steering + 1f) * 0.5f);
    }
}
