using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The replay part of a scene, as a scene builder calls it: the manager (playing at normal speed), the spectator
/// camera with its free-look and look-at cameras, and the control panel bound to both.
/// </summary>
public static class ReplaySetup
{
    public static readonly Color SpectatorSky = new(0.53f, 0.72f, 0.90f, 1f);

    /// <summary>Builds the replay objects; call it inside the scene's builder (or a wake batch).</summary>
    public static ReplayControls Build(params ReplayObject?[] templates)
    {
        var manager = new GameObject("Replay").AddComponent<ReplayManager>();
        manager._replaySpeed = 1f;
        manager._updateMethod = ReplayManager.UpdateMethod.PhysicsStep;
        manager._templates = templates;

        var body = new GameObject("Replay Spectator");
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.UseGravity = false;
        rigidbody.Drag = 4f;
        rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        // The free-look camera rides above the body looking ahead; the look-at one watches from the side.
        var freeLook = SpectatorCamera(body, "Free Look Camera", new Vector3(0f, 3.5f, 0f), Quaternions.Euler(14f, 0f, 0f));
        var lookAt = SpectatorCamera(body, "Look At Camera", new Vector3(6f, 2f, 0f), Quaternions.Euler(10f, -60f, 0f));
        var spectator = body.AddComponent<ReplayCameraController>();
        spectator._freeLook = freeLook;
        spectator._lookAt = lookAt;
        spectator._groundLayer = Physics.DefaultRaycastLayers;

        return ReplayControls.Create(manager, spectator);
    }

    private static Camera SpectatorCamera(GameObject body, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(body.Transform, false);
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SpectatorSky;
        camera.Enabled = false;
        return camera;
    }
}
