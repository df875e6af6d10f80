using Platform.Cameras;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Cameras;

/// <summary>A headless world with a main camera carrying a brain, and helpers that make virtual cameras.</summary>
internal sealed class RigScene : IDisposable
{
    public RigScene(CameraBlendDefinition blend)
    {
        World = new TestWorld();
        Screen.SetSize(1280, 720);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = go.AddComponent<Camera>();
        Brain = go.AddComponent<CameraBrain>();
        Brain.DefaultBlend = blend;
    }

    public TestWorld World { get; }
    public Camera Camera { get; }
    public CameraBrain Brain { get; }

    /// <summary>A virtual camera standing at a point, looking along its rotation, with a field of view.</summary>
    public VirtualCamera Fixed(string name, Vector3 position, int priority, float fov = 60f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var vc = go.AddComponent<VirtualCamera>();
        vc.Priority = priority;
        vc.Lens = vc.Lens with { FieldOfView = fov };
        return vc;
    }

    public void Dispose() => World.Dispose();
}
