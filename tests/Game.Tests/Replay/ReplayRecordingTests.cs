/*
 * Checks recording and playback over time: when samples are taken, what pose appears at a given
 * time, and which events the changes of state raise. Some tests record a live scene with Record
 * while the world runs, others load fixed frames with ReplayScene.Use. Replay then starts
 * playback, SeekTime or running the world moves the timeline, and a world step applies the pose
 * that is checked. Listeners added to the manager's events collect reported times and state
 * changes in lists, so their order and number can be compared.
 */
using Platform.Physics;
using Platform.Testing;
using Game.Tests.Vehicles;

namespace Game.Tests.Replay;

/// <summary>Recording a run and playing it back: poses at and between samples, looping, states and their events.</summary>
public sealed class ReplayRecordingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ADriveIsPlayedBackThroughItsSamplesAndSmoothlyBetweenThem()
    {
        var rig = _world.Build(() => DrivetrainRig.Build());
        var identity = _world.Build(() =>
        {
            var id = rig.Car.AddComponent<ReplayObject>();
            id._id = 42;
            rig.Car.AddComponent<ReplayRigidbody>()._id = 1;
            return id;
        });
        var manager = ReplayScene.Manager(_world, ReplayManager.UpdateMethod.PhysicsStep, fps: 10);
        _world.Run(1f);
        rig.Engine.StartUp();
        rig.Gearbox.CurrentGear = 1;
        rig.Clutch.Coppled = 1f;
        rig.Engine.Throttle = 1f;

        // The true path, every physics step, in recording time.
        var path = new List<(float time, Vector3 position)>();
        float start = 0f;
        // Frame times count from the start of recording, not from the start of the world. The
        // listener takes the clock when recording switches on, so the path below uses the same
        // zero.
        manager._recording.AddListener(on => { if (on) start = Time.CurrentTime; });
        manager.Record();
        for (int i = 0; i < 100; i++)
        {
            _world.Step();
            path.Add((Time.CurrentTime - start, rig.Body.Position));
        }
        manager.StopRecording();
        float driven = rig.Body.Position.Z;
        Assert.True(driven > 3f, $"the car drove {driven} m");
        // 100 steps of 0.02 s are 2 s, which at 10 samples a second is 20, give or take one at the
        // ends.
        Assert.InRange(manager.RecordedFrames, 19, 21);

        manager.Replay();
        // While paused, a step still applies the pose of the sought time but does not advance it,
        // so each comparison is made at exactly that time.
        manager.PauseReplay();
        var frames = manager.Frames;
        // The last index also reads frame 18, which exists even with the minimum of 19 samples.
        // Each interval has a frame before it and so lies on a curve at its start.
        foreach (int i in new[] { 2, 7, 12, 17 })
        {
            // Record 1 is the ReplayRigidbody added above; slot 0 holds the position and slot 2
            // the velocity.
            var sample = frames[i].objects[0].data[1];
            manager.SeekTime(frames[i].time);
            _world.Step();
            Assert.True(Vector3.Distance(sample[0].AsVector3, rig.Body.Position) < 1e-4f, $"at sample {i}: {sample[0].AsVector3} vs {rig.Body.Position}, t {manager.PlayerTimeline.Time}");
            Assert.True(Vector3.Distance(sample[2].AsVector3, rig.Body.Velocity) < 1e-4f, $"velocity at sample {i}");

            // A physics step of the drive that lies inside the interval, near its middle.
            float middle = (frames[i].time + frames[i + 1].time) * 0.5f;
            // The 0.01 s margins leave out the steps on which the samples themselves were taken.
            // Seeking to the time of a real step means the error measures the blend and not a
            // difference in time.
            var truth = path.Where(p => p.time > frames[i].time + 0.01f && p.time < frames[i + 1].time - 0.01f).MinBy(p => MathF.Abs(p.time - middle));
            manager.SeekTime(truth.time);
            _world.Step();
            float error = Vector3.Distance(truth.position, rig.Body.Position);
            Assert.True(error < 0.02f, $"half-way after sample {i} the replay is {error} m off the drive");
        }
        Assert.Equal(42, identity.ID);
    }

    [Fact]
    public void PlaybackLoopsOverTheRecordingAndReportsThePosition()
    {
        var box = _world.Build(() => ReplayScene.Box(new Vector3(0f, 0.5f, 0f), id: 1));
        var manager = ReplayScene.Manager(_world);
        var seek = new List<float>();
        manager._seekTime.AddListener(seek.Add);
        manager.Record();
        box.Velocity = new Vector3(3f, 0f, 0f);
        _world.Run(1f);
        // Replay is called while still recording, which ends the recording. The length is the time
        // of the last sample, so it falls slightly short of the 1 s run.
        manager.Replay();
        float length = manager.RecordLength;
        Assert.InRange(length, 0.9f, 1.0f);
        Assert.Equal(0f, seek[0]);

        _world.Run(length + 0.3f);
        int wraps = 0;
        // A reported time lower than the one before it marks a jump back to the start. Running for
        // the length plus 0.3 s must give one such jump and end near 0.3 s.
        for (int i = 1; i < seek.Count; i++) if (seek[i] < seek[i - 1]) wraps++;
        Assert.Equal(1, wraps);
        Assert.All(seek, s => Assert.InRange(s, 0f, length));
        Assert.InRange(manager.PlayerTimeline.Time, 0.25f, 0.35f);
        // After the wrap the box is back near the start of its run.
        Assert.True(box.Position.X < 1.5f, $"box at {box.Position.X}");
    }

    [Fact]
    public void SpeedZeroHoldsThePictureAndPauseHoldsTheTimeUntilASeek()
    {
        var marker = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 5));
        var manager = ReplayScene.Manager(_world);
        ReplayScene.Use(manager,
            ReplayScene.Frame(0f, (5, new Vector3(0f, 0f, 0f))),
            ReplayScene.Frame(1f, (5, new Vector3(10f, 0f, 0f))),
            ReplayScene.Frame(2f, (5, new Vector3(20f, 0f, 0f))));
        var seek = new List<float>();
        manager._seekTime.AddListener(seek.Add);
        manager._replaySpeed = 0f;
        manager.Replay();
        _world.Steps(5);
        Assert.All(seek, s => Assert.Equal(0f, s));
        // Five steps give six reports, the extra one coming from Replay itself. At speed 0 the
        // time stays at 0 but is still reported.
        Assert.Equal(6, seek.Count);
        Assert.Equal(Vector3.Zero, marker.Transform.Position);

        manager.PauseReplay();
        manager.SeekTime(1.5f);
        _world.Step();
        // Neither the seek nor the step reports a time while paused, yet the marker moves half-way
        // from 10 to 20.
        Assert.Equal(6, seek.Count);
        Assert.Equal(15f, marker.Transform.Position.X, 3);

        // Before the first frame shows the first; at or after the last shows the last.
        manager.SeekTime(-1f);
        _world.Step();
        Assert.Equal(0f, marker.Transform.Position.X);
        manager.SeekTime(5f);
        _world.Step();
        Assert.Equal(20f, marker.Transform.Position.X);
    }

    [Fact]
    public void StatesRaiseTheirEventsInOrder()
    {
        var manager = ReplayScene.Manager(_world);
        var log = new List<string>();
        manager._recording.AddListener(on => log.Add("recording " + on));
        manager._playing.AddListener(on => log.Add("playing " + on));
        manager._onPlay.AddListener(() => log.Add("play"));
        manager._onPause.AddListener(() => log.Add("pause"));
        var listener = _world.Build(() => new GameObject("Listener").AddComponent<EventLog>());
        // The listener component writes to the same list as the manager's events, so the order
        // between the two kinds is checked as well.
        listener.Log = log;

        // With nothing recording or playing, these three calls must change no state and raise no
        // event.
        manager.StopRecording();
        manager.PauseReplay();
        manager.StopReplay();
        Assert.Empty(log);

        manager.Record();
        _world.Steps(3);
        manager.Replay();
        manager.PauseReplay();
        manager.Replay();
        manager.Replay();
        manager.Record();
        // Leaving a recording raises its end before playback starts. Resuming from pause, or
        // calling Replay while playing, repeats "playing True" and "play" but not "replay
        // started". Going straight to Record raises "replay ended" without "playing False".
        Assert.Equal(new[]
        {
            "recording True",
            "recording False", "replay started", "playing True", "play",
            "playing False", "pause",
            "playing True", "play",
            "playing True", "play",
            "replay ended", "recording True",
        }, log);
        Assert.IsType<ReplayManager.Recorder>(manager.CurrentState);
    }

    [Fact]
    public void AnEmptyOrZeroLengthRecordingPlaysWithoutFault()
    {
        var marker = _world.Build(() => ReplayScene.Marker(new Vector3(1f, 2f, 3f), 5));
        var manager = ReplayScene.Manager(_world);
        var seek = new List<float>();
        manager._seekTime.AddListener(seek.Add);

        // With no frames there is no pose to apply, so the marker must keep its place and the
        // reported time must stay 0.
        manager.Replay();
        _world.Steps(5);
        Assert.All(seek, s => Assert.Equal(0f, s));
        Assert.Equal(new Vector3(1f, 2f, 3f), marker.Transform.Position);
        manager.StopReplay();

        // A single frame at time 0 makes a recording of length 0. Wrapping time by that length
        // could give NaN, so the seek to 0.7 must end at 0 and the only frame must be shown.
        ReplayScene.Use(manager, ReplayScene.Frame(0f, (5, new Vector3(4f, 0f, 0f))));
        manager.Replay();
        manager.SeekTime(0.7f);
        _world.Steps(5);
        Assert.All(seek, s => Assert.False(float.IsNaN(s)));
        Assert.Equal(0f, manager.PlayerTimeline.Time);
        Assert.Equal(new Vector3(4f, 0f, 0f), marker.Transform.Position);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void TheFirstTickSamplesAtOnceThenAtTheRecordRate()
    {
        var marker = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 5));
        var manager = ReplayScene.Manager(_world, fps: 10);
        _world.Run(0.5f);
        manager.Record();
        _world.Step();
        Assert.Equal(1, manager.RecordedFrames);
        // The first sample comes on the first tick without waiting for a full interval. Its time
        // is one step and not 0, because time counts from the Record call.
        Assert.Equal(_world.FixedDeltaTime, manager.Frames[0].time, 5);
        _world.Run(1f);
        Assert.InRange(manager.RecordedFrames, 10, 11);
        // A sample may come late, on the next tick, but not early; the small allowance covers
        // float rounding.
        for (int i = 1; i < manager.RecordedFrames; i++)
            Assert.True(manager.Frames[i].time - manager.Frames[i - 1].time >= 0.1f - 1e-4f);
        // Checked while still recording: the length follows the newest sample, not the time passed
        // since Record.
        Assert.Equal(manager.Frames[^1].time, manager.RecordLength);
    }

    [Theory]
    [InlineData(ReplayManager.UpdateMethod.EveryFrame)]
    [InlineData(ReplayManager.UpdateMethod.PhysicsStep)]
    [InlineData(ReplayManager.UpdateMethod.AfterFrame)]
    public void EachUpdateMethodRecordsAndPlaysInGameTime(ReplayManager.UpdateMethod method)
    {
        var marker = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 5));
        var manager = ReplayScene.Manager(_world, method);
        _world.Run(0.5f);
        manager.Record();
        _world.Run(1f);
        manager.StopRecording();
        // At 30 fps an interval is 0.033 s, but samples fall on whole ticks. With 0.02 s ticks
        // that means every second one, 0.04 s apart, so about 25 in a second and not 30.
        Assert.InRange(manager.RecordedFrames, 24, 26);

        manager.Replay();
        _world.Run(0.4f);
        Assert.Equal(0.4f, manager.PlayerTimeline.Time, 3);
        // Seeking without a pause lets playback run on from the new time: 0.1 + 0.2 = 0.3.
        manager.SeekTime(0.1f);
        _world.Run(0.2f);
        Assert.Equal(0.3f, manager.PlayerTimeline.Time, 3);
    }

    /// <summary>
    /// The frame lengths and press times are chosen off the physics step, so Record falls at
    /// different points between two steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.31f)]
    [InlineData(1f / 144f, 0.5f)]
    [InlineData(0.033f, 0.29f)]
    [InlineData(0.007f, 0.123f)]
    public void ARecordingStartedOnTheFrameClockNeverHasAFrameBeforeItsStart(float frameDt, float pressedAt)
    {
        _world.Build(() => ReplayScene.Marker(Vector3.Zero, 5));
        var manager = ReplayScene.Manager(_world, ReplayManager.UpdateMethod.PhysicsStep);
        _world.Run(pressedAt, frameDt);
        // Pressed between frames, on the frame clock; the samples come after physics steps, on the physics clock.
        manager.Record();
        _world.Run(0.5f, frameDt);
        manager.StopRecording();

        Assert.True(manager.RecordedFrames > 10);
        // The first sample must lie at most one 0.02 s physics step after the start, and a
        // negative time would mean that the two clocks were mixed.
        Assert.InRange(manager.Frames[0].time, 0f, 0.02f);
        // The recording must also be accepted when read back from its own JSON; the parser's error
        // text becomes the failure message.
        Assert.True(ReplayManager.TryParse(manager.ToJson(), out _, out string error), error);
    }
}
