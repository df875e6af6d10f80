/*
 * Drives the skill UI in a simulated world and checks the texts, positions and scales that result.
 * For the pop-ups, Stack() builds a canvas with a SkillDisplay around a given template, and each
 * SkillRaised call adds one child whose SkillBehaviour then ages as the world runs. The summary
 * test reads the rows that SkillCountDisplay adds over time, and the cancel test joins an event, a
 * points variable and a listener on PointsCancel.
 */
using System.Globalization;
using Platform.Animation;
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;
using Quillmar.SkillPoints;

namespace Game.Tests.Modes.Skills;

/// <summary>The pop-up stack, the run summary and the cancel hook.</summary>
public sealed class SkillPopupTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Fixes the separators in formatted numbers, such as the comma in 1,234x, whatever the
    /// machine's culture.
    /// </summary>
    public SkillPopupTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _world.Dispose();
    }

    [Fact]
    public void APopUpLineNamesTheSkillInTheBaseColourAndItsPointsInTheHighlight()
    {
        Assert.Equal("<color=#FFFFFF>Near Miss <color=#FF0000>100", SkillDisplay.Line(new Skill("Near Miss", 100), Color.white, Color.red));
        // The alpha of 0.3 leaves no trace in the six digits; 0.4 × 255 = 102 is 66 in hex, and
        // the other channels give F5 and 42.
        Assert.Equal("#66F542", SkillDisplay.ToHexColor(new Color(0.4f, 0.9607843f, 0.25882354f, 0.3f)));
    }

    // A template without animation, 50 units high, so the slide and the shrink can be read plainly.
    private static Prefab Plain() => new("Pop-up", go =>
    {
        var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
        // Anchored at the top left, the first row lies at y = 0 and lower rows get a negative y.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(300f, 50f);
        go.AddComponent<Text>();
        go.AddComponent<SkillBehaviour>();
    });

    private SkillDisplay Stack(Prefab template) => _world.Build(() =>
    {
        var canvas = DefaultControls.CreateCanvas("HUD");
        var stack = DefaultControls.CreateRect("Stack", canvas.Transform, new Vector2(300f, 300f));
        var display = stack.GameObject.AddComponent<SkillDisplay>();
        display._baseColor = new(Color.white);
        display._highlightColor = new(Color.red);
        display._skillTemplate = template;
        return display;
    });

    private static Text[] Lines(SkillDisplay display)
        => display.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()!).ToArray();

    [Fact]
    public void NewerPopUpsGoOnTopAndOlderOnesSlideDownARowAndShrinkWithoutCompounding()
    {
        var display = Stack(Plain());
        display.SkillRaised(new Skill("High Speed", 100));
        display.SkillRaised(new Skill("Near Miss", 100));
        display.SkillRaised(new Skill("Winner", 1000));
        // Four seconds leave time for the slides to end, yet stay short of the five at which a
        // pop-up switches off.
        _world.Run(4f);

        var lines = Lines(display);
        Assert.Equal(["<color=#FFFFFF>Winner <color=#FF0000>1000", "<color=#FFFFFF>Near Miss <color=#FF0000>100", "<color=#FFFFFF>High Speed <color=#FF0000>100"],
            lines.Select(l => l.Value));
        Assert.Equal([0, 1, 2], lines.Select(l => l.GetComponent<SkillBehaviour>()!.ChildIndex()));
        Assert.Equal([0f, -50f, -100f], lines.Select(l => MathF.Round(l.RectTransform.AnchoredPosition.Y, 1)));
        // One factor on the template's own scale, however many frames have passed.
        Assert.Equal(1f, lines[0].Transform.LocalScale.X, 4);
        // Both factors equal (1 + y / 400)²: 0.875² = 0.765625 at y = −50 and 0.75² = 0.5625 at y
        // = −100. Applied again on each frame, the scale would sink toward zero.
        Assert.Equal(0.765625f, lines[1].Transform.LocalScale.X, 2);
        Assert.Equal(0.5625f, lines[2].Transform.LocalScale.Y, 2);
        Assert.Equal(0.765625f, SkillBehaviour.RowFactor(-50f));
    }

    [Fact]
    public void APopUpSwitchesItsAnimationOffAfterFiveSecondsAndIsGoneAfterSix()
    {
        var template = new Prefab("Animated", go =>
        {
            var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(300f, 40f);
            go.AddComponent<Text>();
            // Halves the width over one second, so the scale tells how far the clip has run; 0.5 s
            // after the switch at 5 s it should be about 0.75.
            var off = new AnimationClip("Off", 1f, loop: false).AddCurve("", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 1f, 0.5f));
            var controller = new AnimatorController().WithBool(SkillBehaviour.OffParameter);
            controller.AddLayer(off).ActiveParameter = SkillBehaviour.OffParameter;
            go.AddComponent<Animator>().Controller = controller;
            go.AddComponent<SkillBehaviour>();
        });
        var display = Stack(template);
        display.SkillRaised(new Skill("Near Miss", 100));
        var popup = display.Transform.Children[0].GameObject;
        var animator = popup.GetComponent<Animator>()!;
        _world.Run(4.9f);
        Assert.False(animator.GetBool("Off"));
        _world.Run(0.6f);
        Assert.True(animator.GetBool("Off"));
        // Half way through the clip, at the top row: the clip's own value.
        Assert.InRange(popup.Transform.LocalScale.X, 0.7f, 0.8f);
        // Brings the age to 5.9 s, just before removal; the next run ends at 6.2 s, just after it.
        _world.Run(0.4f);
        Assert.True(Object.Exists(popup));
        _world.Run(0.3f);
        Assert.False(Object.Exists(popup));
    }

    [Fact]
    public void TheSummaryListsEachSkillsCountOneIntervalApartThenTheTotal()
    {
        var counters = new ValueList<SharedAsset>
        {
            new IntVariable(12) { Name = "High Speed", Id = "High Speed" },
            new IntVariable(3) { Name = "Near Miss", Id = "Near Miss" },
        };
        var (content, list) = _world.Build(() =>
        {
            var canvas = DefaultControls.CreateCanvas("Summary");
            var panel = SkillHud.Summary(canvas.Transform, counters);
            panel.SetActive(true);
            var l = panel.GetComponent<SkillCountDisplay>()!;
            // One second between rows lets the checks fall midway, at 0.5, 1.5 and 2.5 s. The
            // first row comes without a wait, and the spacer and the total arrive together.
            l._interval = 1f;
            return (l._content!, l);
        });
        // Reads the rows afresh at each call; one without a Root/Title child is reported as space.
        string[] Rows() => content.Children
            .Select(r => r.Find("Root/Title") is { } t ? t.GameObject.GetComponent<Text>()!.Value + " " + r.Find("Root/Value")!.GameObject.GetComponent<Text>()!.Value : "space")
            .ToArray();

        _world.Run(0.5f);
        Assert.Equal(["High Speed 12x"], Rows());
        _world.Run(1f);
        Assert.Equal(["High Speed 12x", "Near Miss 3x"], Rows());
        _world.Run(1f);
        Assert.Equal(["High Speed 12x", "Near Miss 3x", "space", "Total 15x"], Rows());
        Assert.Equal("1,234x", SkillCountDisplay.FormatCount(1234));
    }

    [Fact]
    public void CancelFiresOnlyWhileChainPointsArePending()
    {
        var cancel = new VoidEvent();
        var points = new IntVariable(0);
        int fired = 0;
        _world.Build(() =>
        {
            var c = new GameObject("Cancel").AddComponent<PointsCancel>();
            c._cancelEvent = cancel;
            c._points = new(points);
            c._onCancel.AddListener(() => fired++);
            return c;
        });
        _world.Step();
        cancel.Raise();
        Assert.Equal(0, fired);
        // The value is read when the event is raised: the same component that ignored it at 0 lets
        // it through at 300.
        points.Value = 300;
        cancel.Raise();
        Assert.Equal(1, fired);
    }
}
