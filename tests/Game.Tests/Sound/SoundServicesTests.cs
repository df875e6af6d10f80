/*
 * Checks the sound components by putting them on game objects in a fresh SoundWorld, stepping
 * frames and reading the result back from the middleware. Where a component needs its fields set
 * before it wakes, the test adds it inside a WakeBatch, which holds the waking back until the
 * batch is disposed. Work done on waking, updating or destroying shows up only after a Step, so
 * the steps between the assertions are part of what is being tested. Middleware state is
 * process-wide, and disposing the world resets the loop.
 */
using Platform.Audio.Middleware;
using Quillmar.Sound;

namespace Game.Tests.Sound;

/// <summary>
/// Joins the collection that turns parallel running off; without it another test class could load
/// banks or change the time scale in mid-test.
/// </summary>
[Collection("Sound")]
public sealed class SoundServicesTests
{
    [Fact]
    public void BankLoaderLoadsReportsOnceAndReleasesOnlyItsLoads()
    {
        using var world = new SoundWorld();
        // The test takes its own load of Traffic first, so the loader's load is the second and the
        // count below reads 2.
        AudioMiddleware.LoadBank("Traffic");
        int loaded = 0;
        var go = new GameObject("sound");
        SoundContentBankLoader loader;
        using (WakeBatch.Begin())
        {
            loader = go.AddComponent<SoundContentBankLoader>();
            loader._masterBank = SoundWorld.Bank("Master");
            loader._masterBankStrings = SoundWorld.Bank("Master.strings");
            // The null slot checks that a gap in the list neither stops the loading nor keeps the
            // loaded event from being raised.
            loader._banks = [SoundWorld.Bank("Car"), null, SoundWorld.Bank("Traffic")];
            loader._onLoaded.AddListener(() => loaded++);
        }
        // Three frames rather than one, so that an event raised again on later frames would push
        // the count past 1.
        world.Step(3);

        Assert.Equal(1, loaded);
        Assert.Equal(3, loader._loadedBanks!.Count);
        Assert.True(AudioMiddleware.HaveMasterBanksLoaded);
        AudioMiddleware.GetBank("Traffic", out var traffic);
        Assert.Equal(2, traffic.LoadCount);

        // Destruction drops one load per listed bank: Car goes from 1 to 0 and is unloaded,
        // Traffic from 2 to 1 and stays.
        Object.Destroy(go);
        world.Step();
        Assert.False(AudioMiddleware.HasBankLoaded("Car"));
        Assert.True(AudioMiddleware.HasBankLoaded("Traffic"), "another load of the bank keeps it");
        Assert.True(AudioMiddleware.HaveMasterBanksLoaded, "master banks are never unloaded here");
    }

    [Fact]
    public void BankLoaderWithDontUnloadLeavesEverythingLoaded()
    {
        using var world = new SoundWorld();
        var go = new GameObject("sound");
        using (WakeBatch.Begin())
        {
            var loader = go.AddComponent<SoundContentBankLoader>();
            loader._masterBank = SoundWorld.Bank("Master");
            loader._masterBankStrings = SoundWorld.Bank("Master.strings");
            loader._banks = [SoundWorld.Bank("Car")];
            loader._dontUnload = true;
        }
        world.Step();
        Object.Destroy(go);
        world.Step();
        Assert.True(AudioMiddleware.HasBankLoaded("Car"));
    }

    [Fact]
    public void BanksByNameWithEmptyListFinishInTheFrameTheMiddlewareIsUp()
    {
        // With the middleware down, even an empty list must wait: three frames pass with only the
        // first log line written.
        using var world = new SoundWorld(initialize: false);
        int finished = 0;
        var go = new GameObject("banks");
        using (WakeBatch.Begin()) go.AddComponent<SoundBanksLoaded>()._onFinished.AddListener(() => finished++);
        world.Step(3);
        Assert.Equal(0, finished);
        Assert.Equal(["Loading banks..."], world.Lines);

        AudioMiddleware.Initialize(world.Loop);
        world.Step();
        Assert.Equal(1, finished);
        // Compares the whole log, so an extra, missing or reordered line fails the test too.
        Assert.Equal(["Loading banks...", "Sound middleware initialised.", "All banks loaded."], world.Lines);
    }

    [Fact]
    public void BanksByNameGiveUpAfterOneHundredSecondsOfGameTime()
    {
        using var world = new SoundWorld();
        int finished = 0;
        var go = new GameObject("banks");
        using (WakeBatch.Begin())
        {
            var loader = go.AddComponent<SoundBanksLoaded>();
            // Car can load but NoSuchBank cannot, so the wait can end only through the time limit.
            loader._banks = ["Car", "NoSuchBank"];
            loader._onFinished.AddListener(() => finished++);
        }
        // Quarter-second frames keep the long wait cheap: 396 of them reach 99 s, just short of
        // the limit, and the next six reach 100.5 s, just past it.
        world.Loop.Run(99f, 0.25f);
        Assert.Equal(0, finished);
        Assert.Contains("Waiting for banks to load...", world.Lines);
        world.Loop.Run(1.5f, 0.25f);
        Assert.Equal(1, finished);
        // The finished event is raised on giving up as well; only the missing log line tells that
        // case from success.
        Assert.DoesNotContain("All banks loaded.", world.Lines);
    }

    [Fact]
    public void PauseControllerFollowsTheTimeScale()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Master");
        var controller = new GameObject("pause").AddComponent<SoundPauseController>();
        var master = AudioMiddleware.GetBus("bus:/");
        world.Step();

        // Pause acts on the bus at once, before a frame has run. The next frame compares it with
        // the running time scale and lifts it again.
        controller.Pause();
        master.GetPaused(out bool paused);
        Assert.True(paused);
        world.Step();
        master.GetPaused(out paused);
        Assert.False(paused, "a manual pause holds only while it agrees with the time scale");

        // Here the time scale itself asks for the pause, so it must hold over five frames instead
        // of being undone by the next one.
        Time.TimeScale = 0f;
        world.Step(5);
        master.GetPaused(out paused);
        Assert.True(paused);
        Time.TimeScale = 1f;
        world.Step();
        master.GetPaused(out paused);
        Assert.False(paused);
    }

    [Fact]
    public void VcaControllerClampsStoresAndAppliesOnceFound()
    {
        using var world = new SoundWorld();
        var controller = new GameObject("vca").AddComponent<SoundVCAController>();
        controller.vcaName = "vca:/Music";
        // The setter clamps to 0..1, so 1.7 reads back as 1 and -0.2 as 0. That last 0 stays
        // stored while there is no VCA to receive it.
        controller.Volume = 1.7f;
        Assert.Equal(1f, controller.Volume);
        controller.Volume = -0.2f;
        Assert.Equal(0f, controller.Volume);
        world.Step(3);
        Assert.False(controller._initialized, "waits for the master banks");

        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        world.Step(3);
        Assert.True(controller._initialized);
        AudioMiddleware.GetVca("vca:/Music", out var vca);
        vca.GetVolume(out float applied);
        // Zero is the value stored before the banks were loaded, so finding the VCA must also
        // apply the waiting volume.
        Assert.Equal(0f, applied);
        // Once the VCA is found the setter writes straight through; no Step is needed before
        // reading it back.
        controller.Volume = 0.4f;
        vca.GetVolume(out applied);
        Assert.Equal(0.4f, applied);
    }

    [Fact]
    public void VcaControllerRetriesAMissingVcaEveryFrame()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        var controller = new GameObject("vca").AddComponent<SoundVCAController>();
        // Thirty frames without a log line starting with "VCA: " show that the retry is silent and
        // does not fill the log while it waits.
        world.Step(30);
        Assert.False(controller._initialized);
        Assert.DoesNotContain(world.Lines, l => l.StartsWith("VCA: "));
    }

    [Fact]
    public void CameraAmbienceFollowsTheCameraSpeed()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        AudioMiddleware.LoadBank("Ambience");
        var cam = new GameObject("camera");
        SoundCamera sound;
        using (WakeBatch.Begin())
        {
            sound = cam.AddComponent<SoundCamera>();
            sound.soundEvent = AudioMiddleware.ReferenceFor("event:/Ambience/camera_wind");
        }
        world.Step();
        Assert.True(sound.eventInstance.IsValid());
        for (int i = 0; i < 30; i++)
        {
            // Moves 10 units per second, a sixth of a unit per frame; at 3.6 km/h for each metre
            // per second that makes the 36 expected below.
            cam.Transform.Position += new Vector3(0f, 0f, 10f * SoundWorld.Dt);
            world.Step();
        }
        Assert.Equal(36f, sound.velocityKmh, 1);
        sound.eventInstance.GetParameterByName("speed", out float speed);
        Assert.Equal(36f, speed, 1);

        // A stopped clock makes the scaled frame time zero, and a speed found by dividing by it
        // would become infinite or NaN.
        Time.TimeScale = 0f;
        world.Step();
        Assert.True(float.IsFinite(sound.velocityKmh));

        // Keeps its own handle, because the instance has to be inspected after the component is
        // destroyed.
        var instance = sound.eventInstance;
        Object.Destroy(cam);
        world.Step();
        Assert.Equal(PlaybackState.Stopped, instance.PlaybackState);
        world.Step();
        Assert.False(instance.IsValid(), "a released, stopped instance goes at the next update");
    }

    [Fact]
    public void SliderSoundTakesTheDeltaAndFadesOutWithItsObject()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        AudioMiddleware.LoadBank("Interface");
        var go = new GameObject("slider");
        Sound_UIDelta delta;
        using (WakeBatch.Begin())
        {
            delta = go.AddComponent<Sound_UIDelta>();
            delta._event = AudioMiddleware.ReferenceFor("event:/UI/slider");
        }
        world.Step();
        // SetValue must reach the playing instance's "delta" parameter directly, as no frame runs
        // before the read.
        delta.SetValue(0.5f);
        delta._instance.GetParameterByName("delta", out float value);
        Assert.Equal(0.5f, value);
        var instance = delta._instance;
        Object.Destroy(go);
        world.Step();
        // Stopping, not Stopped: the sound is still fading one frame after its object went. Ten
        // more frames, about 0.17 s, are enough for it to end and be released.
        Assert.Equal(PlaybackState.Stopping, instance.PlaybackState);
        world.Step(10);
        Assert.False(instance.IsValid());
    }
}
