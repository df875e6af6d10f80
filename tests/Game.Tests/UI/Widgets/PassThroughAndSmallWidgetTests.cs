/*
 * Checks small interface components: click and drag forwarding, state switching on waking, and
 * widgets that follow shared values. Each test has its own UiRig, which supplies the canvas root,
 * the pointer and the world clock. Pointer tests stack two overlapping elements and check which
 * one receives the event. The value widgets all read one FloatVariable through References, so a
 * single change to it reaches them on the next step. Components that act on waking are set up
 * inside a WakeBatch, and their effect is checked as soon as it closes.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.UI;

namespace Quillmar.Tests.Utilities.UI;

public sealed class PassThroughAndSmallWidgetTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void APassthroughElementLetsTheClickReachTheButtonBehindIt()
    {
        var button = DefaultControls.CreateButton(_rig.Root, "Behind", "Behind");
        // With both anchors on the parent's lower-left corner, the anchored position counts from
        // that corner, so the button sits where the test clicks.
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = Vector2.Zero;
        button.RectTransform.AnchoredPosition = new Vector2(300, 300);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var cover = _rig.Rect("Cover", new Vector2(300, 300), new Vector2(400, 400));
        // The cover is created after the button and so lies over it, and its Image catches the
        // pointer. The first click proves that it blocks, without which the second would show
        // nothing.
        cover.GameObject.AddComponent<Image>();
        _rig.World.Step();
        _rig.Click(new Vector2(300, 300));
        Assert.Equal(0, clicks);

        // No step follows, so the pass-through must work from the moment the component is added.
        cover.GameObject.AddComponent<InputPassthrough>();
        _rig.Click(new Vector2(300, 300));
        Assert.Equal(1, clicks);
    }

    private sealed class DragCounter : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begun, Dragged, Ended;
        public void OnBeginDrag(PointerEventData eventData) => Begun++;
        public void OnDrag(PointerEventData eventData) => Dragged++;
        public void OnEndDrag(PointerEventData eventData) => Ended++;
    }

    private sealed class DragSink : Behaviour, IDragHandler
    {
        public int Dragged;
        public void OnDrag(PointerEventData eventData) => Dragged++;
    }

    [Fact]
    public void ADragStartedOnAPropagatingElementIsCarriedOutByTheOneBeneath()
    {
        var list = _rig.Rect("List", new Vector2(400, 400), new Vector2(300, 300));
        list.GameObject.AddComponent<Image>();
        var counter = list.GameObject.AddComponent<DragCounter>();
        var card = _rig.Rect("Card", new Vector2(400, 400), new Vector2(100, 100));
        card.GameObject.AddComponent<Image>();
        // The card has a drag handler of its own, on top, which would normally take the drag. Its
        // count staying at 0 shows that the drag was handed down and not merely copied to the
        // list.
        var sink = card.GameObject.AddComponent<DragSink>();
        card.GameObject.AddComponent<PropagateDrag>();
        _rig.World.Step();

        _rig.Press(new Vector2(400, 400));
        // The first move, 40 units, gets the drag going; the second gives it further movement to
        // report before the release ends it.
        _rig.MoveTo(new Vector2(400, 440));
        _rig.MoveTo(new Vector2(400, 470));
        _rig.Release();
        Assert.Equal(1, counter.Begun);
        Assert.True(counter.Dragged >= 1);
        Assert.Equal(1, counter.Ended);
        Assert.Equal(0, sink.Dragged);
    }

    [Fact]
    public void SmallHelpersDoWhatTheirNamesSay()
    {
        // The expected text "t = 1.0 s" has a decimal point, which some cultures would write as a
        // comma.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var on = new GameObject("On");
        // Both objects start in the state opposite to the one expected, so each assertion sees a
        // real change.
        on.SetActive(false);
        var off = new GameObject("Off");
        using (WakeBatch.Begin())
        {
            var fixer = new GameObject("Fixer").AddComponent<CorrectStateEnable>();
            // The null entry must be passed over without stopping the rest of the work.
            fixer._enabled = [on, null];
            fixer._disabled = [off];
        }
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        var template = new Prefab("Screen", go => go.AddComponent<RectTransform>());
        var opener = new GameObject("Opener").AddComponent<InstantiateCanvas>();
        opener._template = template;
        opener.Instantiate();
        // The copy may be found with or without the "(Clone)" suffix; either name is accepted.
        Assert.NotNull(GameObject.Find("Screen(Clone)") ?? GameObject.Find("Screen"));

        var time = new FloatVariable(1f);
        var target = new GameObject("Moved");
        var lerp = new GameObject("Lerp").AddComponent<TransformLerp>();
        lerp._target = target.Transform;
        lerp._to = new Vector3(10, 0, 0);
        lerp._time = new Reference<float>(time);
        lerp._maxTime = new Reference<float>(4f);
        var fillImage = DefaultControls.CreateImage(_rig.Root, new Vector2(10, 10), Color.white, "Fill");
        fillImage.Type = Image.ImageType.Filled;
        var fill = fillImage.GameObject.AddComponent<RadialFill>();
        fill._image = fillImage;
        fill._time = new Reference<float>(time);
        fill._maxTime = new Reference<float>(4f);
        var text = DefaultControls.CreateText(_rig.Root, "", 14, null, "Value");
        var shown = text.GameObject.AddComponent<DisplayValue>();
        shown._type = DisplayValue.Types.Float;
        shown._floatValue = new Reference<float>(time);
        shown._pattern = "0.0";
        shown._head = "t = ";
        shown._tail = " s";
        _rig.World.Step();
        // The time is 1 of 4, a quarter: 0.25 of the way to 10 is 2.5, and the fill is 0.25.
        Assert.Equal(2.5f, target.Transform.LocalPosition.X, 4);
        Assert.Equal(0.25f, fillImage.FillAmount, 4);
        Assert.Equal("t = 1.0 s", text.Value);

        // Time and maximum are now both 0, and 0 / 0 would give NaN. The two widgets settle at
        // opposite ends: the moved object at its start, the fill at full.
        lerp._maxTime = new Reference<float>(0f);
        fill._maxTime = new Reference<float>(0f);
        time.Value = 0f;
        _rig.World.Step();
        Assert.Equal(0f, target.Transform.LocalPosition.X);
        Assert.Equal(1f, fillImage.FillAmount);
    }

    [Fact]
    public void AnimatedTextDrivesItsMaterialValueAndComplainsWithoutAName()
    {
        var text = DefaultControls.CreateText(_rig.Root, "Glow", 14, null, "Glowing");
        text.FontMaterial.SetFloat("_GlowPower", 0f);
        AnimatedText anim;
        using (WakeBatch.Begin())
        {
            anim = text.GameObject.AddComponent<AnimatedText>();
            anim._loop = false;
        }
        _rig.World.Run(0.5f);
        // The value climbs by about one a second from the 0 set above, so half a second gives
        // roughly 0.5.
        Assert.InRange(text.FontMaterial.GetFloat("_GlowPower"), 0.45f, 0.55f);
        // This takes the total to 1.5 s. Without looping the value must then hold, which the
        // comparison half a second later confirms.
        _rig.World.Run(1f);
        float end = text.FontMaterial.GetFloat("_GlowPower");
        _rig.World.Run(0.5f);
        Assert.Equal(end, text.FontMaterial.GetFloat("_GlowPower"));

        var nameless = DefaultControls.CreateText(_rig.Root, "", 14, null, "Nameless");
        AnimatedText bad;
        using (WakeBatch.Begin())
        {
            bad = nameless.GameObject.AddComponent<AnimatedText>();
            // The name is checked on waking: the component is already disabled and the error
            // logged when the batch closes, with no frame run.
            bad._materialProperty = "";
        }
        Assert.False(bad.Enabled);
        Assert.Contains("Material property name cannot be empty.", _rig.World.Errors);
    }
}
