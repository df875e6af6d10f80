/*
 * Wraps one float so that BetterNetworkBehaviour can send and read it in its list of initial
 * values.
 */
using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>One float that blends linearly.</summary>
public struct FloatInterpolable : IInterpolable
{
    public float value;
    public double remoteTime { get; set; }
    public double localTime { get; set; }

    public readonly void Serialize(NetworkWriter writer) => writer.WriteFloat(value);

    public void Deserialize(NetworkReader reader) => value = reader.ReadFiniteFloat();

    public readonly IInterpolable Interpolate(IInterpolable from, IInterpolable to, double t)
    {
        // Both arguments must hold this type, or the cast throws; 2 to 6 at t = 0.25 gives 3.
        float a = ((FloatInterpolable)from).value, b = ((FloatInterpolable)to).value;
        return new FloatInterpolable { value = a + (float)Math.Clamp(t, 0, 1) * (b - a) };
    }
}
