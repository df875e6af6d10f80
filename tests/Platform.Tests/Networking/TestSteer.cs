using Platform.Networking;

namespace Platform.Tests.Networking;

/// <summary>A component whose value the owning client writes.</summary>
public sealed class TestSteer : NetworkBehaviour
{
    public SyncVar<float> Steer = null!;

    protected internal override void Awake()
    {
        SyncDirection = SyncDirection.ClientToServer;
        Steer = SyncVar(0f);
    }
}
