/*
 * Checks input controls, toggles and time-driven motion such as fades, slides, punches and colour
 * cycles. Each test builds its objects on a fresh UiRig, sets the component's fields directly and
 * moves time on with Step or Run, checking values part way as well as at the end. A WakeBatch
 * surrounds the set-up where a component needs its fields by the time it wakes. The arithmetic
 * behind some widgets (Axis, Blend and Dots) is static and is called directly with plain numbers.
 */
using Platform.SharedValues;
using Platform.UI;
using Quillmar.UI;

namespace Quillmar.Tests.Utilities.UI;

public sealed class ToggleInputAndMotionTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private (DirectionalInput stick, FloatVariable x, FloatVariable y, RectTransform knob) Stick(DirectionalInput.Modes mode, Vector2 area)
    {
        var rt = _rig.Rect("Stick", new Vector2(200, 200), new Vector2(100, 100));
        rt.GameObject.AddComponent<Image>();
        var knob = DefaultControls.CreateRect("Knob", rt, new Vector2(20, 20));
        // The knob lies over the middle of the stick, where the tests press, so it is taken out of
        // raycasts and the stick's own image is hit.
        knob.GameObject.AddComponent<Image>().RaycastTarget = false;
        // Both outputs start at 7, so a written 0 can be told from a value that was left alone.
        var x = new FloatVariable(7f);
        var y = new FloatVariable(7f);
        var stick = rt.GameObject.AddComponent<DirectionalInput>();
        stick.mode = mode;
        stick.icon = knob;
        stick.sensibility = 2f;
        stick._dragArea = area;
        stick._horizontalOutput = new Reference<float>(x);
        stick._verticalOutput = new Reference<float>(y);
        return (stick, x, y, knob);
    }

    [Fact]
    public void TheStickFollowsADragWithinItsAreaAndReturnsOnRelease()
    {
        var (stick, x, y, knob) = Stick(DirectionalInput.Modes.Both, new Vector2(100, 60));
        _rig.Press(new Vector2(200, 200));
        // Twice as far as the half area in x: exactly the sensibility; 15 of 30 in y: half of it.
        _rig.MoveTo(new Vector2(300, 215));
        Assert.True(stick.beingDragged);
        Assert.Equal(2f, x.Value, 4);
        Assert.Equal(1f, y.Value, 4);
        // The knob is held to half the area on each axis separately: 100 across is cut to 50,
        // while 15 up is within 30 and stays.
        Assert.Equal(new Vector2(50, 15), knob.AnchoredPosition);

        _rig.Release();
        // The vector, output and knob return to zero during the release itself; beingDragged is
        // checked only after one more frame.
        Assert.Equal(Vector2.Zero, stick.DragVector);
        Assert.Equal(0f, x.Value);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        _rig.World.Step();
        Assert.False(stick.beingDragged);
    }

    [Fact]
    public void AHorizontalStickWritesZeroUpAndAnAreaWithNoHeightGivesZeroNotNaN()
    {
        var (_, x, y, knob) = Stick(DirectionalInput.Modes.Horizontal, new Vector2(100, 60));
        _rig.Press(new Vector2(200, 200));
        _rig.MoveTo(new Vector2(225, 250));
        // 25 of the half width 50, times the sensibility 2, is 1. The 50 units upward are ignored,
        // and y is written as 0 instead of keeping its 7.
        Assert.Equal(1f, x.Value, 4);
        Assert.Equal(0f, y.Value);
        _rig.Release();

        var (flat, fx, fy, flatKnob) = Stick(DirectionalInput.Modes.Both, new Vector2(100, 0));
        // The events are passed straight to this stick, since the first one occupies the same spot
        // on the canvas.
        flat.OnPointerDown(new PointerEventData(_rig.Events) { Position = new Vector2(200, 200) });
        flat.OnDrag(new PointerEventData(_rig.Events) { Position = new Vector2(230, 260) });
        // 30 / 50 * 2 = 1.2 across. The height of 0 leaves nothing to divide by, so y gives 0 for
        // both the output and the knob.
        Assert.Equal(1.2f, fx.Value, 4);
        Assert.Equal(0f, fy.Value);
        Assert.Equal(0f, flatKnob.AnchoredPosition.Y);
        Assert.Equal((0f, 0f), DirectionalInput.Axis(5f, 0f, 1f));
    }

    [Fact]
    public void TheNewestFadeWinsAndAnOlderOneStopsWriting()
    {
        var go = new GameObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        UIfade fade;
        using (WakeBatch.Begin())
        {
            fade = go.AddComponent<UIfade>();
            // With the automatic fade off, only the calls below change the alpha.
            fade._fadeOnEnable = false;
        }
        fade.FadeIn(1f);
        _rig.World.Run(0.5f);
        fade.FadeOut(2f);
        // Had the fade-in kept writing, it would pull the alpha up to 1 within half a second.
        _rig.World.Run(1f);
        // One second into a two-second fade-out the alpha is near 1 - 1/2 = 0.5. The fade thus
        // runs over the full range; starting from the half reached by the fade-in would give about
        // 0.25.
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        _rig.World.Run(1.1f);
        Assert.Equal(0f, group.Alpha);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void AFadeWithATimeToDisableFadesInOutAndSwitchesItsObjectOff()
    {
        var go = new GameObject("Toast");
        var group = go.AddComponent<CanvasGroup>();
        using (WakeBatch.Begin())
        {
            var fade = go.AddComponent<UIfade>();
            fade._timeToDisable = 3f;
            fade._fadeDuration = 1f;
        }
        _rig.World.Run(1.1f);
        Assert.Equal(1f, group.Alpha);
        // The total is 3.5 s. The fade-out begins at 3 s and takes 1 s, so it is half done and the
        // object is still active.
        _rig.World.Run(2.4f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.True(go.ActiveSelf);
        // At 4.1 s the fade-out is over, and only then is the object switched off.
        _rig.World.Run(0.6f);
        Assert.False(go.ActiveSelf);
    }

    /// <summary>
    /// The blend is the aspect's place between 1920 / 1080 = 1.778 (0) and 1080 / 1920 = 0.5625
    /// (1). For 1024 by 768, (1.778 - 1.333) / 1.215 is 0.37. With the toggle the result is one end
    /// or the other: 0.37 becomes 0 and 0.64 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 0f)]
    [InlineData(1080, 1920, false, 1f)]
    [InlineData(1024, 768, false, 0.37f)]
    [InlineData(1024, 768, true, 0f)]
    [InlineData(1000, 1000, false, 0.64f)]
    [InlineData(1000, 1000, true, 1f)]
    public void TheAspectBlendRunsFromLandscapeToPortrait(float width, float height, bool toggle, float expected)
        => Assert.Equal(expected, AspectRatioAdapter.Blend(width / height, new Vector2(1920, 1080), new Vector2(1080, 1920), toggle), 2);

    [Fact]
    public void EqualFromAndToAspectsAlwaysGiveZeroAndTheAdapterWorksOnlyOnAChange()
    {
        // 4:3 and 8:6 are the same aspect, so the range to divide by is zero; the result is 0
        // whatever the current aspect.
        Assert.Equal(0f, AspectRatioAdapter.Blend(0.5f, new Vector2(4, 3), new Vector2(8, 6), false));
        var rt = _rig.Rect("Adaptive", new Vector2(100, 100), new Vector2(10, 10));
        var portraitOnly = _rig.Rect("Portrait", new Vector2(100, 100), new Vector2(10, 10));
        var adapter = rt.GameObject.AddComponent<AspectRatioAdapter>();
        adapter._overrideSize = true;
        adapter._fromSize = new Vector2(400, 100);
        adapter._toSize = new Vector2(100, 400);
        adapter._enabledRectTransforms = [portraitOnly, null];
        _rig.World.Step();
        Assert.Equal(new Vector2(400, 100), rt.SizeDelta);
        Assert.False(portraitOnly.GameObject.ActiveSelf);
        // A size the adapter would never choose marks whether it writes again. It survives a frame
        // in which the screen has not changed.
        rt.SizeDelta = new Vector2(1, 1);
        _rig.World.Step();
        Assert.Equal(new Vector2(1, 1), rt.SizeDelta);
        // 720 / 1280 is 0.5625, the portrait end, so the To size applies in full and the
        // portrait-only object appears.
        Screen.SetSize(720, 1280);
        _rig.World.Step();
        Assert.Equal(new Vector2(100, 400), rt.SizeDelta);
        Assert.True(portraitOnly.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheHiddenPanelSlidesBothWaysFromWhereItIsAndHidesItsObjectWhenIn()
    {
        var panel = _rig.Rect("Panel", new Vector2(0, 0), new Vector2(100, 100));
        var hide = _rig.Rect("Contents", new Vector2(0, 0), new Vector2(10, 10));
        var hidden = panel.GameObject.AddComponent<HiddenPanel>();
        hidden._rectTransform = panel;
        hidden._hideTransform = hide;
        int shown = 0, gone = 0;
        hidden._onVisible.AddListener(() => shown++);
        hidden._onNotVisible.AddListener(() => gone++);
        _rig.World.Step();
        // Hidden, the panel rests one full width, 100 units, to the left.
        Assert.Equal(new Vector2(-100, 0), panel.AnchoredPosition);
        Assert.False(hide.GameObject.ActiveSelf);

        hidden.Toggle();
        // Toggle has already made the panel visible, so setting the same state again must not
        // raise the event a second time.
        hidden.Visible = true;
        Assert.Equal(1, shown);
        _rig.World.Run(0.2f);
        // The slide is caught part way. After the reversal _time must fall from this value, not
        // jump to an end first.
        float reached = hidden._time;
        hidden.Visible = false;
        _rig.World.Step();
        Assert.True(hidden._time < reached);
        // The count covers the whole test, so starting out hidden raised no event of its own.
        Assert.Equal(1, gone);
        _rig.World.Run(1f);
        Assert.Equal(new Vector2(-100, 0), panel.AnchoredPosition);
        Assert.False(hide.GameObject.ActiveSelf);
    }

    [Fact]
    public void CustomAndDropdownTogglesReportTheirState()
    {
        var rt = _rig.Rect("Switch", new Vector2(100, 100), new Vector2(40, 40));
        var on = new Sprite(null, new Rect(0, 0, 1, 1), default, "on");
        var off = new Sprite(null, new Rect(0, 0, 1, 1), default, "off");
        var image = rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<CustomToggle>();
        toggle._graphic = image;
        toggle._onSprite = on;
        toggle._offSprite = off;
        var states = new List<bool>();
        toggle._onValueChanged.AddListener(states.Add);
        _rig.World.Step();
        Assert.Same(off, image.Sprite);
        // The first frame applies the off sprite without reporting a change.
        Assert.Empty(states);
        _rig.Click(new Vector2(100, 100));
        // The click turned the switch on, and this call turns it off again, giving true and then
        // false.
        toggle.Toggle();
        Assert.Equal([true, false], states);
        Assert.Same(off, image.Sprite);

        var dropdown = DefaultControls.CreateDropdown(_rig.Root, ["Off", "On", "Auto"], "Mode");
        dropdown.Value = 2;
        var seen = new List<bool>();
        int ons = 0;
        using (WakeBatch.Begin())
        {
            var binder = dropdown.GameObject.AddComponent<DropdownToggle>();
            binder._onValueChanged.AddListener(seen.Add);
            binder._onOn.AddListener(() => ons++);
        }
        // The binder reports the current choice as it wakes. Index 2 sends false to
        // _onValueChanged yet raises _onOn once, so the two events follow different rules; index 1
        // then sends true.
        Assert.Equal([false], seen);
        Assert.Equal(1, ons);
        dropdown.Value = 1;
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void ScalePunchesCompoundUpToTheirLimitAndShrinkBack()
    {
        var go = new GameObject("Punch");
        ScaleAnim anim;
        using (WakeBatch.Begin())
        {
            anim = go.AddComponent<ScaleAnim>();
            anim._duration = 0.5f;
            // The large compounding value drives the scale to its limit within a few plays.
            anim._counpound = 100f;
            anim._curve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        }
        _rig.World.Step();
        for (int i = 0; i < 5; i++)
        {
            anim.Play();
            // This is checked before the step, so the limit has to be applied inside Play itself.
            Assert.True(anim._compoundedScale <= anim._maxScale);
            _rig.World.Step();
        }
        // One decimal place is enough here, as the scale may already have begun to shrink in the
        // frame just run.
        Assert.Equal(2f, anim._compoundedScale, 1);
        _rig.World.Run(2f);
        Assert.Equal(1f, anim._compoundedScale);
        Assert.Equal(1f, go.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void TheEntranceRaisesItsEventAfterTheDelayAndEndsAtFullSize()
    {
        var go = new GameObject("Entrance");
        UIAnimator animator;
        int played = 0;
        using (WakeBatch.Begin())
        {
            animator = go.AddComponent<UIAnimator>();
            animator._delay = 1f;
            animator._duration = 0.5f;
            // The curve ends at 1.3, so finishing at exactly one shows that the final scale is set
            // outright and not left at the curve's last value.
            animator._curveX = AnimationCurve.Linear(0f, 0f, 1f, 1.3f);
            animator._onPlay.AddListener(() => played++);
        }
        // The object is at zero width as soon as it wakes, before any frame, so it cannot flash at
        // full size during the delay.
        Assert.Equal(0f, go.Transform.LocalScale.X);
        _rig.World.Run(0.9f);
        Assert.Equal(0, played);
        _rig.World.Run(0.2f);
        // At 1.1 s the 1 s delay has passed; at 0.9 s it had not.
        Assert.Equal(1, played);
        _rig.World.Run(1f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    /// <summary>
    /// The cases fit a new dot every third of a second over four states: 0.5 * 3 = 1.5 gives 1 dot,
    /// 1 * 3 gives 3, and 1.34 * 3 = 4.02 wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 3)]
    [InlineData(1.34f, 0)]
    public void TheLoadingLabelCountsItsDots(float time, int dots) => Assert.Equal(dots, LoadingText.Dots(time));

    [Fact]
    public void ASingleColourCycleReplaysForTheLoopsAsked()
    {
        var image = DefaultControls.CreateImage(_rig.Root, new Vector2(10, 10), Color.white, "Blink");
        AnimatedImageColor anim;
        using (WakeBatch.Begin())
        {
            anim = image.GameObject.AddComponent<AnimatedImageColor>();
            anim._time = 0.5f;
            anim._loop = false;
        }
        _rig.World.Run(0.6f);
        // The single 0.5 s cycle is over, and the image keeps the colour of its end.
        Assert.Equal(Color.red, image.Color);
        anim.PlayLoops(2);
        _rig.World.Step();
        // Of the two loops asked for, the one under way is already taken off the count, and its
        // first frame shows the starting white.
        Assert.Equal(1, anim._loops);
        Assert.Equal(Color.white, image.Color);
        // Two cycles need 1 s, so 1.2 s finishes both and leaves the end colour again.
        _rig.World.Run(1.2f);
        Assert.Equal(0, anim._loops);
        Assert.Equal(Color.red, image.Color);
    }

    [Fact]
    public void ASwingSurvivesAZeroFrameTime()
    {
        var rt = _rig.Rect("Needle", new Vector2(50, 50), new Vector2(10, 10));
        var velocity = new Vector3Variable(Vector3.Zero);
        var swing = rt.GameObject.AddComponent<Swing>();
        swing._velocity = new Reference<Vector3>(velocity);
        velocity.Value = new Vector3(1, 0, 0);
        // The velocity has just changed, and a change divided by a frame time of 0 would not be
        // finite. The needle must stay where it was placed.
        _rig.World.Steps(2, 0f);
        Assert.Equal(new Vector2(50, 50), rt.AnchoredPosition);
        // Ordinary frames follow because a NaN kept in the swing's state would show up in the
        // position only now.
        _rig.World.Steps(3);
        Assert.True(float.IsFinite(rt.AnchoredPosition.X));
    }
}
