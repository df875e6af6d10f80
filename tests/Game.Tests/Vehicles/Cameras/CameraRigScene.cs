using Platform.Cameras;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Vehicles.Camera;

/// <summary>A world with a main camera and brain (cuts, no blends), and a weightless car body that keeps the velocity it is given.</summary>
internal sealed class CameraRigScene : IDisposable
{
    public const float Dt = 0.02f;

    public CameraRigScene()
    {
        World = new TestWorld();
        Screen.SetSize(1920, 1080);
        var go = new GameObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        MainCamera = go.AddComponent<Platform.Rendering.Camera>();
        Brain = go.AddComponent<CameraBrain>();
        Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
    }

    public TestWorld World { get; }
    public Platform.Rendering.Camera MainCamera { get; }
    public CameraBrain Brain { get; }

    /// <summary>A 4 × 1.4 × 1.8 m box body without gravity or drag at a point.</summary>
    public Rigidbody Car(Vector3 position)
    {
        var go = new GameObject("Car");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>A chase camera: follow offset behind and above, composer on the car.</summary>
    public VirtualCamera Chase(Transform car, Vector3 offset, Transform? parent = null)
    {
        var go = new GameObject("Chase Camera");
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.AddComponent<CameraTransposer>().FollowOffset = offset;
        go.AddComponent<CameraComposer>();
        var vc = go.AddComponent<VirtualCamera>();
        vc.Follow = car;
        vc.LookAt = car;
        return vc;
    }

    public void Dispose() => World.Dispose();
}
