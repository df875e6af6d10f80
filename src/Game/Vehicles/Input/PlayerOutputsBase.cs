/*
 * Holds the slots that PlayerOutputs fills, the assist flags in the physics step and the others
 * once per frame.
 */
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>The shared values a car's telemetry is published to; which values they are is scene data.</summary>
public class PlayerOutputsBase : Behaviour
{
    internal Reference<float> _throttle = new();
    /// <summary>
    /// Receives the absolute speed, so a car at -20 publishes 20.
    /// </summary>
    internal Reference<float> _speed = new();
    internal Reference<float> _rpm = new();
    internal Reference<float> _maxRpm = new();
    internal Reference<float> _torque = new();
    internal Reference<float> _maxTorque = new();
    internal Reference<float> _power = new();
    internal Reference<float> _maxPower = new();
    internal Reference<int> _gear = new();
    internal Reference<string> _gearString = new("");
    internal Reference<Vector3> _localVelocity = new();
    /// <summary>
    /// Written only if Start found an ABS under the cockpit; _tcsActivated depends on a TCS
    /// likewise.
    /// </summary>
    internal Reference<bool> _absActivated = new();
    internal Reference<bool> _tcsActivated = new();
    internal Reference<bool> _honking = new();
}
