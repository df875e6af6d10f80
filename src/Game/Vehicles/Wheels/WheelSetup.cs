using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>An editing aid that pairs a wheel's configuration with the wheel collider on its object.</summary>
public sealed class WheelSetup : Behaviour
{
    internal WheelConfig? _config;
    internal WheelCollider? _wheelCollider;

    protected internal override void Start() => _wheelCollider = GetComponent<WheelCollider>();
}
