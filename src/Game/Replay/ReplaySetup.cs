using Platform.Cameras;
using Platform.Physics;

/// <summary>
/// The replay part of a scene, as a scene builder calls it: the manager (playing at normal speed), the spectator
/// camera with its free-look and look-at virtual cameras, and the control panel bound to both. The scene's main
/// camera carries the camera brain that shows whichever virtual camera is live.
/// </summary>
public static class ReplaySetup
{
    /// <summary>Builds the replay objects; call it inside the scene's builder (or a wake batch).</summary>
    /// <param name="target">What the spectator cameras look at; the spectator body itself when none is given.</param>
    public static ReplayControls Build(Transform? target = null, params ReplayObject?[] templates)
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
        var aim = target ?? body.Transform;

        // The free-look camera circles the spectator body; the look-at one stands beside it. Both wait at the
        // lowest priority until the spectator switches one of them on.
        var freeLook = new GameObject("Free Look Camera").AddComponent<FreeLookCamera>();
        freeLook.Follow = body.Transform;
        freeLook.LookAt = aim;
        freeLook.MiddleRig = new FreeLookOrbit(3f, 6f);
        freeLook.Priority = ReplayCameraController.OffPriority;

        var lookAtObject = new GameObject("Look At Camera");
        lookAtObject.Transform.SetParent(body.Transform, false);
        lookAtObject.Transform.LocalPosition = new Vector3(6f, 2f, 0f);
        var lookAt = lookAtObject.AddComponent<LookAtCamera>();
        lookAt.LookAt = aim;
        lookAt.Priority = ReplayCameraController.OffPriority;

        var spectator = body.AddComponent<ReplayCameraController>();
        spectator._freeLook = freeLook;
        spectator._lookAt = lookAt;
        spectator._groundLayer = Physics.DefaultRaycastLayers;

        return ReplayControls.Create(manager, spectator);
    }

    /// <summary>
    /// Makes a physics object part of the recording under a fixed id (also its template id), so a replay saved
    /// before a restart or a scene change still finds it: ids drawn at random differ on every load.
    /// </summary>
    public static ReplayObject Track(GameObject go, int id)
    {
        var identity = go.AddComponent<ReplayObject>();
        identity._idType = ReplayObject.IdType.Unique;
        identity._id = id;
        identity._templateId = id;
        go.AddComponent<ReplayRigidbody>()._id = BodyComponentId;
        return identity;
    }

    /// <summary>The component id of the body sample of every tracked object.</summary>
    public const int BodyComponentId = 1;
}
