using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>A value a networked component carries in its initial state and can blend.</summary>
public interface IInterpolable
{
    double remoteTime { get; set; }
    double localTime { get; set; }
    void Serialize(NetworkWriter writer);
    void Deserialize(NetworkReader reader);
    IInterpolable Interpolate(IInterpolable from, IInterpolable to, double t);
}
