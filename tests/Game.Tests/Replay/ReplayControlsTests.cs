/*
 * Tests the replay panel by invoking its buttons and seek bar as a user would, then checking the
 * manager, the status text and the moved marker. The first test walks through a whole session in
 * order, each step building on the state left by the last; the others cover a panel with a
 * spectator camera and the ready-made scene setup. Recording and playback advance only while the
 * world is stepped.
 */
using Platform.Physics;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Replay;

/// <summary>The replay control panel drives the manager and the spectator camera and shows their state.</summary>
public sealed class ReplayControlsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ThePanelRecordsPlaysSeeksSavesAndLoads()
    {
        var marker = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 1));
        var manager = ReplayScene.Manager(_world);
        var controls = _world.Build(() => ReplayControls.Create(manager));
        // A panel created without a spectator has no camera button.
        Assert.Null(controls.CameraButton);

        controls.RecordButton.OnClick.Invoke();
        Assert.Equal("Recording", controls.Status.Value);
        for (int i = 0; i < 30; i++)
        {
            // The marker moves 0.1 per step, so its position during playback tells which moment is
            // shown.
            marker.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            _world.Step();
        }
        controls.StopRecordingButton.OnClick.Invoke();
        Assert.Equal("Idle", controls.Status.Value);
        Assert.Equal(manager.RecordLength, controls.SeekBar.MaxValue);

        controls.PlayButton.OnClick.Invoke();
        Assert.Equal("Playing", controls.Status.Value);
        _world.Steps(10);
        Assert.Equal(manager.PlayerTimeline.Time, controls.SeekBar.Value, 4);
        controls.PauseButton.OnClick.Invoke();
        Assert.Equal("Paused", controls.Status.Value);
        // Setting the bar moves the timeline at once, but the marker follows only on the next
        // step. At 0.3 s it was about 15 steps into the recording, so near X = 1.5.
        controls.SeekBar.Value = 0.3f;
        Assert.Equal(0.3f, manager.PlayerTimeline.Time);
        _world.Step();
        Assert.InRange(marker.Transform.Position.X, 1.3f, 1.7f);

        controls.SaveButton.OnClick.Invoke();
        Assert.True(File.Exists(ReplayManager.FullSavePath));
        controls.StopButton.OnClick.Invoke();
        Assert.Null(manager.CurrentState);
        Assert.Equal("Idle", controls.Status.Value);
        controls.RecordButton.OnClick.Invoke();
        _world.Steps(3);
        controls.StopRecordingButton.OnClick.Invoke();
        controls.LoadButton.OnClick.Invoke();
        // The 30 recorded steps gave about 15 frames. The 3-step recording has since replaced them
        // in memory, so a count of 14 to 16 shows that the file was loaded.
        Assert.InRange(manager.RecordedFrames, 14, 16);
    }

    [Fact]
    public void ThePanelSwitchesTheSpectatorCamera()
    {
        var manager = ReplayScene.Manager(_world);
        var spectator = _world.Build(() =>
        {
            var go = new GameObject("Spectator");
            go.AddComponent<Rigidbody>().UseGravity = false;
            return go.AddComponent<ReplayCameraController>();
        });
        var zoom = new List<float>();
        spectator._onZoomChanged.AddListener(zoom.Add);
        var controls = _world.Build(() => ReplayControls.Create(manager, spectator));
        controls.ZoomButton!.OnClick.Invoke();
        controls.CameraButton!.OnClick.Invoke();
        // The listener was added after the build, so it missed the initial 40 and hears only the
        // toggle to 20.
        Assert.Equal(new[] { 20f }, zoom);
        Assert.Equal(1, spectator.CameraIndex);
        Assert.NotNull(controls.GameObject.GetComponentInChildren<Canvas>());
    }

    [Fact]
    public void TheSceneSetupPlaysAtNormalSpeedWithTheSpectatorCameraOff()
    {
        var marker = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 1));
        var replay = _world.Build(() => ReplaySetup.Build());
        var manager = replay.Manager;
        Assert.Equal(1f, manager._replaySpeed);
        Assert.NotNull(replay.Spectator);
        Assert.Equal(-100, replay.Spectator!._freeLook!.Priority);
        Assert.Equal(-100, replay.Spectator._lookAt!.Priority);

        replay.RecordButton.OnClick.Invoke();
        _world.Run(1f);
        // Play is pressed while still recording, so it has to end the recording itself. At speed
        // 1, half a second of stepping brings the timeline to about 0.5.
        replay.PlayButton.OnClick.Invoke();
        _world.Run(0.5f);
        Assert.InRange(manager.PlayerTimeline.Time, 0.45f, 0.55f);
    }
}
