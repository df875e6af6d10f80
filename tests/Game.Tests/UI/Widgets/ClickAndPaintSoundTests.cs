/*
 * Tests the sounds of two kinds of control: ClickSound, which plays one of two clips on a click,
 * and ColorPickerSound, whose value jumps up on a pick and then fades. The click sounds play
 * through a static list of audio sources, which the tests read to see what is playing and how many
 * sources exist. Clicks are sent by calling the handler directly, after a step has let the
 * components start.
 */
using Game.UI;
using Platform.Audio;
using Platform.UI;
using Quillmar.UI.ColorPicker;
using Quillmar.UI.ColorPicker.Sound;

namespace Quillmar.Tests.Utilities.UI;

public sealed class ClickAndPaintSoundTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly AudioClip _in = AudioClip.Create("Click In", 441, 1, 44100, false);
    private readonly AudioClip _out = AudioClip.Create("Click Out", 441, 1, 44100, false);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Adds the sound to the control's object, or to a new plain object when the target is null.
    /// </summary>
    private ClickSound Sound(Selectable? target, bool invert = false)
    {
        var go = target?.GameObject ?? new GameObject("Plain");
        // The batch holds back waking until the clips are assigned; without them the component
        // would report missing defaults.
        using (WakeBatch.Begin())
        {
            var sound = go.AddComponent<ClickSound>();
            sound._clickIn = _in;
            sound._clickOut = _out;
            sound._invert = invert;
            return sound;
        }
    }

    /// <summary>
    /// Null when nothing plays, and an exception when two sources play at once, so a test must stop
    /// the sources between clicks.
    /// </summary>
    private static AudioSource? Playing() => ClickSound._audioSources.SingleOrDefault(s => s.IsPlaying);

    [Fact]
    public void ATogglesStateChoosesTheClipAButtonItsInvertFlagAndALockedGroupSilencesIt()
    {
        var toggle = DefaultControls.CreateToggle(_rig.Root, "Lights", true, "Toggle");
        var button = DefaultControls.CreateButton(_rig.Root, "Go", "Button");
        var toggleSound = Sound(toggle);
        var buttonSound = Sound(button);
        _rig.World.Step();

        // The toggle is on, so the click plays the "out" clip; a button that is not inverted plays
        // "in".
        toggleSound.OnPointerClick(new PointerEventData(_rig.Events));
        Assert.Same(_out, Playing()?.Clip);
        foreach (var s in ClickSound._audioSources) s.Stop();

        buttonSound.OnPointerClick(new PointerEventData(_rig.Events));
        Assert.Same(_in, Playing()?.Clip);
        foreach (var s in ClickSound._audioSources) s.Stop();

        var locked = DefaultControls.CreateRect("Locked", _rig.Root, new Vector2(100, 100));
        locked.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        // Only the parent changes: a group further up that is not interactable is enough to
        // silence the button.
        button.Transform.SetParent(locked, false);
        buttonSound.OnPointerClick(new PointerEventData(_rig.Events));
        Assert.Null(Playing());
    }

    [Fact]
    public void ComponentsWithOneClipShareOneSourceAndMissingDefaultsAreReported()
    {
        var a = Sound(null);
        var b = Sound(null, invert: true);
        // The inverted sound plays its "out" clip, which is now the same clip as the other's "in".
        // Two components with one clip must end up with one source, named after the clip.
        b._clickOut = _in;
        _rig.World.Step();
        a.PlayClickIn();
        b.OnPointerClick(new PointerEventData(_rig.Events));
        Assert.Single(ClickSound._audioSources);
        Assert.Equal("Click In", ClickSound._audioSources[0].Name);

        // Without clips, both defaults are reported missing, and playing must add no source.
        var bare = new GameObject("Bare").AddComponent<ClickSound>();
        _rig.World.Step();
        Assert.Contains(_rig.World.Errors, e => e.StartsWith("ClickSound: Click In sound not found"));
        Assert.Contains(_rig.World.Errors, e => e.StartsWith("ClickSound: Click Out sound not found"));
        bare.PlayClickOut();
        Assert.Single(ClickSound._audioSources);
    }

    [Fact]
    public void APickLiftsThePaintValueToOneAndItFadesWithinAFewTenths()
    {
        var wheel = _rig.Rect("Wheel", new Vector2(300, 300), new Vector2(200, 200));
        var knob = DefaultControls.CreateRect("Knob", wheel, new Vector2(10, 10));
        ColorPickerSound sound;
        ColorWheelPicker picker;
        using (WakeBatch.Begin())
        {
            picker = wheel.GameObject.AddComponent<ColorWheelPicker>();
            picker._colorWheelRect = wheel;
            picker._colorWheelSelector = knob;
            sound = wheel.GameObject.AddComponent<ColorPickerSound>();
        }
        _rig.World.Step();
        Assert.Equal(0f, sound._value);
        // The pick sets the value to 1 at once, before a frame runs. One step lowers it to between
        // 0.9 and 0.95, and another 0.6 seconds to at most 0.2.
        picker.MoveSelector(new Vector2(10, 0));
        Assert.Equal(1f, sound._value);
        _rig.World.Step();
        Assert.InRange(sound._value, 0.9f, 0.95f);
        _rig.World.Run(0.6f);
        Assert.InRange(sound._value, 0f, 0.2f);
    }
}
