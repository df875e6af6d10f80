/*
 * Checks when interface sounds start, stop and are released, for the general event emitter and for
 * the button and toggle components. Tests load the banks with LoadInterface, add a component whose
 * fields are set by hand, trigger it and read the playback state or the count of live instances.
 * Starting, finishing and releasing need world steps, so the number of steps before an assertion
 * is part of what it proves.
 */
using Platform.Audio.Middleware;
using Platform.UI;
using Quillmar.Sound;

namespace Game.Tests.Sound;

/// <summary>
/// The middleware's banks and instance count are static. Sharing a collection keeps xunit from
/// running these tests beside others of the same collection, which would disturb the counts.
/// </summary>
[Collection("Sound")]
public sealed class InterfaceSoundTests
{
    private static void LoadInterface()
    {
        foreach (var bank in new[] { "Master", "Master.strings", "Interface", "Car" }) AudioMiddleware.LoadBank(bank);
    }

    /// <summary>
    /// Adds an emitter to an object that may already be active. The batch holds its waking back
    /// until the using block ends, so it wakes with triggers and event in place; otherwise it would
    /// act on the default fields.
    /// </summary>
    private static SoundAsyncEventEmitter Emitter(GameObject go, SoundAsyncEventEmitter.PlayEventTrigger play, SoundAsyncEventEmitter.StopEventTrigger stop, string path)
    {
        SoundAsyncEventEmitter emitter;
        using (WakeBatch.Begin())
        {
            emitter = go.AddComponent<SoundAsyncEventEmitter>();
            emitter._playTrigger = play;
            emitter._stopTrigger = stop;
            emitter._eventReference = Ref(path);
        }
        return emitter;
    }

    /// <summary>
    /// A path missing from the strings table throws here, before any emitter is made.
    /// </summary>
    private static EventReference Ref(string path)
    {
        // What a scene stores: the GUID from the strings table, usable before any bank is loaded.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(SoundWorld.Folder, "Master.strings.json")));
        return new EventReference(Guid.Parse(doc.RootElement.GetProperty("strings").GetProperty(path).GetString()!), path);
    }

    [Fact]
    public void EnabledTriggerPlaysOnceWhenReadyAndOnEveryLaterEnabling()
    {
        using var world = new SoundWorld();
        var go = new GameObject("horn");
        var emitter = Emitter(go, SoundAsyncEventEmitter.PlayEventTrigger.Enabled, SoundAsyncEventEmitter.StopEventTrigger.Disabled, "event:/Car/horn");
        // The object is enabled from the start, but without banks there is nothing to play. The
        // request must outlive these steps, since one step after loading is enough for the sound
        // to run.
        world.Step(3);
        Assert.False(emitter._eventInstance.IsValid(), "nothing before the banks are ready");

        LoadInterface();
        world.Step();
        Assert.Equal(PlaybackState.Playing, emitter._eventInstance.PlaybackState);
        Assert.Equal(1, AudioMiddleware.LiveInstanceCount);

        go.SetActive(false);
        // Ten steps give the stop time to finish, so that Stopped is read and not Stopping.
        world.Step(10);
        Assert.Equal(PlaybackState.Stopped, emitter._eventInstance.PlaybackState);
        go.SetActive(true);
        world.Step();
        Assert.Equal(PlaybackState.Playing, emitter._eventInstance.PlaybackState);
        // Still one: enabling again must not leave the earlier instance alive beside the new one.
        Assert.Equal(1, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void DestroyedTriggerStartsStopsAndReleasesAsTheObjectGoes()
    {
        using var world = new SoundWorld();
        LoadInterface();
        var go = new GameObject("door");
        var emitter = Emitter(go, SoundAsyncEventEmitter.PlayEventTrigger.Destroyed, SoundAsyncEventEmitter.StopEventTrigger.None, "event:/Car/horn");
        world.Step();
        // The handle is kept because the emitter goes with its object, while the sound outlives it
        // for a while.
        var instance = emitter._eventInstance;
        Assert.Equal(PlaybackState.Stopped, instance.PlaybackState);
        Object.Destroy(go);
        world.Step();
        // Stopping shows that the sound was started by the destruction and is already on its way
        // out; after 20 more steps the handle is dead.
        Assert.Equal(PlaybackState.Stopping, instance.PlaybackState);
        world.Step(20);
        Assert.False(instance.IsValid());
    }

    [Fact]
    public void ButtonClickTriggerNeedsAButton()
    {
        using var world = new SoundWorld();
        LoadInterface();
        var lonely = new GameObject("no button");
        // The complaint comes as the emitter wakes, so no step is needed before reading the log.
        Emitter(lonely, SoundAsyncEventEmitter.PlayEventTrigger.ButtonClick, SoundAsyncEventEmitter.StopEventTrigger.None, "event:/UI/click");
        Assert.Contains(world.Lines, l => l.Contains("No button component on 'no button'"));

        var go = new GameObject("button");
        var button = go.AddComponent<Button>();
        // Start and stop both listen to the same click. The stop must not cancel the start, so a
        // single click leaves the sound starting.
        var emitter = Emitter(go, SoundAsyncEventEmitter.PlayEventTrigger.ButtonClick, SoundAsyncEventEmitter.StopEventTrigger.ButtonClick, "event:/UI/click");
        world.Step();
        button.OnClick.Invoke();
        // No step follows the click, hence Starting and not yet Playing.
        Assert.Equal(PlaybackState.Starting, emitter._eventInstance.PlaybackState);
    }

    [Fact]
    public void ButtonSoundsOnPressAndReleaseOrOnlyWhenCalled()
    {
        using var world = new SoundWorld();
        LoadInterface();
        var sound = new GameObject("button").AddComponent<Sound_UIButton>();
        sound._mode = Sound_UIButton.Modes.PointDownUp;
        sound._pointDown = Ref("event:/UI/press");
        sound._pointUp = Ref("event:/UI/click");
        var pointer = new PointerEventData(null);

        sound.OnPointerDown(pointer);
        Assert.Equal(1, AudioMiddleware.LiveInstanceCount);
        sound.OnPointerUp(pointer);
        // No step has passed, so the press sound is still alive and the release sound makes two.
        Assert.Equal(2, AudioMiddleware.LiveInstanceCount);
        Assert.True(sound.DisplayPointDown() && sound.DisplayPointUp());

        // In manual mode pointer events make no sound and the count stays at 2; only the direct
        // ClickIn call raises it to 3.
        sound._manual = true;
        sound.OnPointerDown(pointer);
        sound.OnPointerUp(pointer);
        Assert.Equal(2, AudioMiddleware.LiveInstanceCount);
        sound.ClickIn();
        Assert.Equal(3, AudioMiddleware.LiveInstanceCount);
        // Thirty steps let the three sounds play out; nothing here releases them, so zero shows
        // that they free themselves.
        world.Step(30);
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);

        sound._mode = Sound_UIButton.Modes.PointUp;
        // With sound on release only, the setting for the press sound has no use and is not
        // displayed.
        Assert.False(sound.DisplayPointDown());
    }

    [Fact]
    public void ToggleSoundsOnAndOff()
    {
        using var world = new SoundWorld();
        LoadInterface();
        var go = new GameObject("toggle");
        Sound_UIToggle sound;
        Toggle toggle;
        // Both components wake together when the batch ends, with the sound already assigned.
        using (WakeBatch.Begin())
        {
            toggle = go.AddComponent<Toggle>();
            sound = go.AddComponent<Sound_UIToggle>();
            sound._on = Ref("event:/UI/toggle_on");
        }
        // Two flips pass through on and off once each, whichever state the toggle starts in.
        toggle.IsOn = !toggle.IsOn;
        toggle.IsOn = !toggle.IsOn;
        // Only the "on" sound is set, so one of the two changes sounds.
        Assert.Equal(1, AudioMiddleware.LiveInstanceCount);
    }
}
