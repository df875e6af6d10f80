/*
 * Tests the spectator camera controller and the input actions behind it in a stepped test world.
 * Build assembles a main camera, a gravity-free spectator body, two virtual cameras and a zoom
 * listener into a Rig; each controller test then toggles modes or feeds the simulated keyboard and
 * gamepad, steps the world and compares positions, priorities or logged errors. The last tests
 * need no rig: they create the action asset directly and use StickJournal to see which callbacks
 * reach a receiver. Input is read during a step, so devices are set before the world runs.
 */
using Platform.Cameras;
using Platform.Input;
using Platform.Input.Actions;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Replay;

/// <summary>The spectator camera: stick and keys push its body, the camera cycle, riding along and zoom.</summary>
public sealed class ReplayCameraControllerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed record Rig(ReplayCameraController Controller, Camera Main, FreeLookCamera FreeLook, LookAtCamera LookAt, List<float> Zoom);

    /// <summary>
    /// Without ground the downward search of a teleport finds nothing, so tests pass false to keep
    /// the body at its start height or to provoke that error.
    /// </summary>
    private Rig Build(bool ground = true)
    {
        var zoom = new List<float>();
        var rig = _world.Build(() =>
        {
            if (ground) ReplayScene.Ground();
            var mainObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            mainObject.Transform.Position = new Vector3(0f, 3f, -10f);
            var main = mainObject.AddComponent<Camera>();

            var body = new GameObject("Spectator");
            body.Transform.Position = new Vector3(0f, 10f, 0f);
            var rb = body.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // Drag makes the body coast to rest once input stops, which the key and stick test
            // relies on between its two measurements.
            rb.Drag = 5f;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            var freeLook = new GameObject("Free look").AddComponent<FreeLookCamera>();
            // Both cameras start at 7, a value the controller does not assign, so a test can tell
            // untouched priorities from the 100 and -100 of the cycle.
            freeLook.Priority = 7;
            var lookAt = new GameObject("Look at").AddComponent<LookAtCamera>();
            lookAt.Priority = 7;
            var controller = body.AddComponent<ReplayCameraController>();
            controller._freeLook = freeLook;
            controller._lookAt = lookAt;
            controller._groundLayer = LayerMask.Everything;
            // The listener is attached inside the build callback because the controller announces
            // its first zoom level before a listener added after the build could hear it.
            controller._onZoomChanged.AddListener(zoom.Add);
            return new Rig(controller, main, freeLook, lookAt, zoom);
        });
        return rig;
    }

    [Fact]
    public void TheCameraCycleSwitchesPrioritiesAndTeleportsOnFreeLook()
    {
        var rig = Build();
        Assert.Equal((7, 7), (rig.FreeLook.Priority, rig.LookAt.Priority));
        rig.Controller.ToggleCamera();
        Assert.Equal((100, -100), (rig.FreeLook.Priority, rig.LookAt.Priority));
        // The main camera stands at (0, 3, -10); the teleport keeps its X and Z and takes the
        // height of the ground beneath it, 0.
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.Controller.Transform.Position);

        rig.Controller.ToggleCamera();
        Assert.Equal((-100, 100), (rig.FreeLook.Priority, rig.LookAt.Priority));
        rig.Controller.ToggleCamera();
        Assert.Equal((-100, -100), (rig.FreeLook.Priority, rig.LookAt.Priority));
        // The cycle has three positions: 0 with both cameras at -100, 1 with free look at 100, and
        // 2 with look-at at 100.
        Assert.Equal(0, rig.Controller.CameraIndex);

        // Enabling again starts the cycle over without touching the priorities.
        rig.Controller.ToggleCamera();
        rig.Controller.ToggleCamera();
        // Two toggles have led to index 2. Enabling resets only the index, so the look-at camera
        // keeps its 100 until the next toggle goes to index 1; without the reset that toggle would
        // have given (-100, -100).
        rig.Controller.Enabled = false;
        rig.Controller.Enabled = true;
        Assert.Equal((-100, 100), (rig.FreeLook.Priority, rig.LookAt.Priority));
        rig.Controller.ToggleCamera();
        Assert.Equal((100, -100), (rig.FreeLook.Priority, rig.LookAt.Priority));
    }

    [Fact]
    public void TheBrainShowsTheLiveSpectatorCameraAndMovesFollowItsView()
    {
        var rig = Build();
        var brain = _world.Build(() =>
        {
            var b = rig.Main.GameObject.AddComponent<CameraBrain>();
            // A cut has no blend time, so the brain's view does not drift between two cameras
            // while the movement is measured.
            b.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
            var chase = new GameObject("Chase").AddComponent<VirtualCamera>();
            chase.Transform.Position = new Vector3(0f, 3f, -10f);
            // Priority 10 beats the free-look camera's initial 7 but loses to the 100 it gets from
            // the toggle, so the live camera changes exactly there.
            chase.Priority = 10;
            rig.FreeLook.Follow = rig.Controller.Transform;
            rig.FreeLook.LookAt = rig.Controller.Transform;
            return b;
        });
        _world.Step();
        Assert.False(rig.FreeLook.IsLive);
        rig.Controller.ToggleCamera();
        _world.Step();
        Assert.Same(rig.FreeLook, brain.ActiveVirtualCamera);

        // The free-look camera looks along +Z at the body, so "forward" pushes the body along +Z.
        var start = rig.Controller.Transform.Position;
        _world.Keyboard.SetKey(Key.W, true);
        _world.Run(0.5f);
        var moved = rig.Controller.Transform.Position - start;
        Assert.True(moved.Z > 0.5f && MathF.Abs(moved.X) < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void ZoomCyclesThroughItsLevelsAfterAnnouncingTheFirst()
    {
        var rig = Build();
        for (int i = 0; i < 4; i++) rig.Controller.ToggleZoom();
        // Four toggles give five values: 40 is announced up front, then the toggles step to 20,
        // 10, back round to 40, and 20.
        Assert.Equal(new[] { 40f, 20f, 10f, 40f, 20f }, rig.Zoom);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    public void KeysAndTheStickPushTheBodyRelativeToTheMainCamera(Key key, float x, float z)
    {
        var rig = Build(ground: false);
        // Turning the camera away from the world axes separates camera-relative movement from
        // world-relative movement: W must now push along +X, not +Z.
        rig.Main.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        _world.Keyboard.SetKey(key, true);
        var start = rig.Controller.Transform.Position;
        _world.Run(0.5f);
        var moved = rig.Controller.Transform.Position - start;
        // Camera turned to +X: its forward is +X and its right is -Z.
        var expected = new Vector3(z, 0f, -x);
        // A dot product above 0.99 allows about 8 degrees of deviation. For D, x is 1 and z is 0,
        // which gives an expected direction of (0, 0, -1).
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.99f, $"moved {moved}");
        Assert.True(moved.Length() > 0.5f);

        _world.Keyboard.SetKey(key, false);
        rig.Main.Transform.Rotation = Quaternion.Identity;
        // Two seconds without input let the drag use up the speed from the key, so the stick's
        // push is measured from near rest.
        _world.Run(2f);
        _world.Gamepad.SetLeftStick(new Vector2(0f, 1f));
        start = rig.Controller.Transform.Position;
        _world.Run(0.5f);
        Assert.True((rig.Controller.Transform.Position - start).Z > 0.5f);
    }

    [Fact]
    public void RidingKeepsTheOffsetInTheRiddenBodysSpace()
    {
        var rig = Build(ground: false);
        var car = _world.Build(() =>
        {
            var go = new GameObject("Car");
            go.Transform.Position = new Vector3(0f, 10f, 5f);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            return rb;
        });
        _world.Build(() =>
        {
            var far = new GameObject("Far");
            // This body is 100 m from the spectator and the car only 5 m, so the assertion on Ride
            // checks that the nearer one is picked.
            far.Transform.Position = new Vector3(100f, 10f, 0f);
            far.AddComponent<Rigidbody>().UseGravity = false;
            return far;
        });
        rig.Controller.ToggleRide();
        Assert.Same(car, rig.Controller.Ride);
        // The ride has stored the offset (0, 0, -5) in the car's space. A 90 degree yaw maps it to
        // (-5, 0, 0), while the velocity checks that the camera also follows the car's travel.
        car.Rotation = Quaternions.Euler(0f, 90f, 0f);
        car.Velocity = new Vector3(0f, 0f, 10f);
        _world.Run(1f);
        // The camera sat 5 m behind the car; turned 90 degrees it sits 5 m to the car's left (-X).
        var offset = rig.Controller.Transform.Position - car.Position;
        Assert.True(Vector3.Distance(new Vector3(-5f, 0f, 0f), offset) < 0.3f, $"offset {offset}");
        rig.Controller.ToggleRide();
        Assert.False(rig.Controller.Riding);
    }

    [Fact]
    public void NoRideWithoutAnotherBodyAndNoTeleportWithoutGroundOrCamera()
    {
        // The spectator's own body is the only one in this scene, and it must not count as
        // something to ride.
        var rig = Build(ground: false);
        rig.Controller.ToggleRide();
        Assert.False(rig.Controller.Riding);
        rig.Controller.TeleportToMainCamera();
        Assert.Contains("No ground detected below the camera. CameraController may not work as expected.", _world.Errors);
        // Immediate destruction matters here: the next teleport runs without a step in between and
        // must already find no main camera.
        Object.DestroyImmediate(rig.Main.GameObject);
        rig.Controller.TeleportToMainCamera();
        Assert.Contains("No main camera found. CameraController may not work as expected.", _world.Errors);
        // This is the start position from Build, so neither failed teleport moved the body.
        Assert.Equal(new Vector3(0f, 10f, 0f), rig.Controller.Transform.Position);
    }

    [Fact]
    public void TheActionAssetHasItsMapActionsAndBindings()
    {
        using var actions = new CameraController();
        Assert.Empty(actions.controlSchemes);
        var map = actions.Default.Get();
        Assert.Equal("Default", map.Name);
        Assert.Equal(new[] { "Move", "Pan" }, map.Actions.Select(a => a.Name));
        Assert.Contains(actions.Default.Move.Bindings, b => b.Path == "<Gamepad>/leftStick");
        Assert.Contains(actions.Default.Pan.Bindings, b => b.Path == "<Gamepad>/rightStick");
        Assert.Contains(actions.Default.Move.Bindings, b => b.Path == "<Keyboard>/w");
        Assert.Contains(actions.Default.Pan.Bindings, b => b.Path == "<Keyboard>/upArrow");
    }

    /// <summary>
    /// Records each callback as action and phase, such as "Move.Started", so a test can compare the
    /// exact sequence.
    /// </summary>
    private sealed class StickJournal : CameraController.IDefaultActions
    {
        public readonly List<string> Calls = new();
        public void OnMove(InputAction.CallbackContext context) => Calls.Add("Move." + context.Phase);
        public void OnPan(InputAction.CallbackContext context) => Calls.Add("Pan." + context.Phase);
    }

    [Fact]
    public void AnUnregisteredReceiverHearsNothingAndStaysListedUntilRemoved()
    {
        using var actions = new CameraController();
        actions.Enable();
        var journal = new StickJournal();
        actions.Default.AddCallbacks(journal);
        _world.Gamepad.SetLeftStick(new Vector2(0f, 1f));
        _world.Step();
        Assert.Equal(["Move.Started", "Move.Performed"], journal.Calls);

        // Unregistering detaches the handlers but leaves the receiver in the list that
        // AddCallbacks checks for duplicates; only RemoveCallbacks clears both.
        actions.Default.UnregisterCallbacks(journal);
        journal.Calls.Clear();
        _world.Gamepad.SetLeftStick(Vector2.Zero);
        _world.Step();
        Assert.Empty(journal.Calls);

        // Still listed, so adding it again does nothing until it is removed.
        actions.Default.AddCallbacks(journal);
        _world.Gamepad.SetRightStick(new Vector2(1f, 0f));
        _world.Step();
        Assert.Empty(journal.Calls);
        actions.Default.RemoveCallbacks(journal);
        actions.Default.AddCallbacks(journal);
        _world.Gamepad.SetRightStick(Vector2.Zero);
        _world.Step();
        // The stick was pushed while the journal was detached, so Started and Performed went
        // unheard and only the release is logged.
        Assert.Equal(["Pan.Canceled"], journal.Calls);
    }
}
