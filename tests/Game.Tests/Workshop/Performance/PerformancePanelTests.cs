/*
 * Checks the performance page's widgets by building small object trees in a TestWorld, changing a
 * value and reading back what reaches the texts, images and lines. xUnit makes a new instance of
 * the class for each case, so every case has its own world and Dispose ends it. Tests that need a
 * scene wire the fields inside the delegate given to Build and then act on the objects it returns.
 * Pure calculations such as Format, Place and Slerp are called directly, with nothing built for
 * them.
 */
using System.Globalization;
using Game.UI;
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Workshop.Performance;

/// <summary>The performance page's pieces: pips, stage buttons, figures with their change, curves against stock, the world panel and the engine model.</summary>
public sealed class PerformancePanelTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Hangs the new object under its parent before returning it, so a component added to the
    /// result already sits in its final place in the tree.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The value is a count, not an index: 2 lights the pips at 0 and 1. With four pips, 9 and -1
    /// lie past either end and must light all or none instead of failing.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { true, true, false, false })]
    [InlineData(9, new[] { true, true, true, true })]
    [InlineData(-1, new[] { false, false, false, false })]
    public void PipsShowTheFirstNImages(int value, bool[] shown)
    {
        var pips = _world.Build(() =>
        {
            var go = new GameObject("Pips");
            for (int i = 0; i < 4; i++) Child(go, "Pip " + i).AddComponent<Image>();
            var s = go.AddComponent<SelectionIndicator>();
            // Called once the four children exist, because the check below reads _images in the
            // order they were made.
            s.FindImages();
            return s;
        });
        pips.Selected = value;
        Assert.Equal(shown, pips._images.Select(i => i!.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheStageEditorHighlightsOnlyTheCurrentStageAndIgnoresPressingIt()
    {
        var (editor, holder) = _world.Build(() =>
        {
            var e = new GameObject("Stages").AddComponent<StageEditor>();
            // Each button is made from this prefab, and the assertions read its Image for the
            // highlight, its Button for the press and its Text for the label.
            e._stageTemplate = new Prefab("Stage", go =>
            {
                go.AddComponent<RectTransform>();
                go.AddComponent<Image>();
                go.AddComponent<Button>();
                DefaultControls.CreateText(go.Transform, "", 12);
            });
            var h = new GameObject("Mod").AddComponent<IntMod>();
            // A maximum of 3 gives four buttons, since value 0 is the stock stage; starting at 1
            // puts the highlight on the second button.
            h._max = 3;
            h._value = 1;
            return (e, h);
        });
        var picked = new List<int>();
        editor._onStageSelected.AddListener(picked.Add);
        editor.Select(holder);
        Assert.Equal(["Stock", "Stage 1", "Stage 2", "Stage 3"], editor.Buttons.Select(b => b.GetComponentInChildren<Text>()!.Value));
        Assert.Equal([false, true, false, false], editor.Buttons.Select(b => b.GetComponent<Image>()!.Color == editor._selectedColor));

        // Pressing the stage already chosen must raise no event. The later press on button 3 has
        // to change the holder, raise the event once and move the highlight.
        editor.Buttons[1].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Empty(picked);
        editor.Buttons[3].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(3, holder.Value);
        Assert.Equal([3], picked);
        Assert.Equal([false, false, false, true], editor.Buttons.Select(b => b.GetComponent<Image>()!.Color == editor._selectedColor));
    }

    /// <summary>
    /// The change is value minus old, so 105 after 100 gives +5 in green. No change counts as red
    /// and carries no sign, and an old value of 0 means there is nothing to compare with, so only
    /// the figure is shown. The invariant culture keeps the result the same on every machine.
    /// </summary>
    [Theory]
    [InlineData(105f, 100f, "105 (<color=green>+5</color>)")]
    [InlineData(180f, 200f, "180 (<color=red>-20</color>)")]
    [InlineData(100f, 100f, "100 (<color=red>0</color>)")]
    [InlineData(250f, 0f, "250")]
    public void AFigureShowsItsChangeSinceTheLastValue(float value, float old, string expected) =>
        Assert.Equal(expected, ValueWithHistoryDisplay.Format(value, old, 1f, "F0", CultureInfo.InvariantCulture));

    [Fact]
    public void AFigureFollowsItsSharedValue()
    {
        var (display, value) = _world.Build(() =>
        {
            var v = new FloatVariable(200f);
            var d = new GameObject("Figure").AddComponent<Text>().GameObject.AddComponent<ValueWithHistoryDisplay>();
            d._variable = v;
            return (d, v);
        });
        var text = display.GetComponent<Text>()!;
        Assert.Equal("200", text.Value);
        // The first text had no earlier value and showed 200 alone. This write makes 200 the old
        // value, hence 180 - 200 = -20.
        value.Value = 180f;
        Assert.Equal("180 (<color=red>-20</color>)", text.Value);
    }

    [Fact]
    public void TheCurveIsDrawnOverTheStockCurveOnOneScale()
    {
        var (display, curve, og) = _world.Build(() =>
        {
            var go = new GameObject("Graph");
            var d = go.AddComponent<AnimationCurveDisplay>();
            d._currentLine = Child(go, "Current").AddComponent<UILine>();
            d._previousLine = Child(go, "Stock").AddComponent<UILine>();
            d._curve = new AnimationCurveVariable(AnimationCurve.Constant(0f, 1f, 100f));
            d._ogCurve = new AnimationCurveVariable(AnimationCurve.Constant(0f, 1f, 100f));
            return (d, d._curve, d._ogCurve);
        });
        // Raises the current curve from 100 to 150 while stock stays at 100. The line has 100
        // samples at i / 100, so the last X is 0.99 and not 1. Both lines share the larger peak,
        // 150, as their limit, which keeps their heights comparable.
        curve.Value = AnimationCurve.Constant(0f, 1f, 150f);
        Assert.Equal(100, display._currentLine!.points!.Length);
        Assert.Equal(0.99f, display._currentLine.points[^1].X, 4);
        Assert.Equal(150f, display._currentLine.points[0].Y, 3);
        Assert.Equal(100f, display._previousLine!.points![0].Y, 3);
        Assert.Equal(150f, display._currentLine.limits.Y, 3);
        Assert.Equal(display._currentLine.limits, display._previousLine.limits);

        // Without a stock curve the previous state stays behind.
        display._ogCurve = null;
        // The earlier line now holds 150, the height drawn just before this change to 120.
        curve.Value = AnimationCurve.Constant(0f, 1f, 120f);
        Assert.Equal(150f, display._previousLine.points[0].Y, 3);
        _ = og;
    }

    [Fact]
    public void AnEmptyTagSwitchesEveryPartOff()
    {
        var (controller, parts) = _world.Build(() =>
        {
            var go = new GameObject("Engine Model");
            var turbo = Child(go, "Turbo");
            var head = Child(go, "Head");
            var c = go.AddComponent<VisualizationController>();
            // The blanks around "stage" don't count, as the filter still matches the end of
            // "engine/stage".
            c._keyTransformPairs = [new() { filter = " stage ", transform = turbo.Transform }, new() { filter = "^gearbox", transform = head.Transform }];
            return (c, new[] { turbo, head });
        });
        // Turns the turbo on first, so the empty tag below has something to switch off.
        controller.Select("engine/stage");
        Assert.Equal([true, false], parts.Select(p => p.ActiveSelf));
        controller.Select("");
        Assert.Equal([false, false], parts.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void TheWorldPanelStandsOppositeTheCameraFacingAway()
    {
        // The offset (4, 0, 3) has length 5 and direction (0.8, 0, 0.6); the panel goes 3 units
        // the other way, to (-2.4, 0, -1.8). A zero offset has no direction and must give zeros,
        // not NaN.
        var (position, forward) = CameraOpposedWorldUI.Place(new Vector3(4f, 0f, 3f), 3f);
        Assert.Equal(-2.4f, position.X, 4);
        Assert.Equal(-1.8f, position.Z, 4);
        Assert.Equal(-0.8f, forward.X, 4);
        Assert.Equal(-0.6f, forward.Z, 4);
        Assert.Equal((Vector3.Zero, Vector3.Zero), CameraOpposedWorldUI.Place(Vector3.Zero, 3f));
        // Halfway along the arc both parts are √0.5, about 0.707; a straight blend would give 0.5
        // and a shorter vector.
        var half = CameraOpposedWorldUI.Slerp(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), 0.5f);
        Assert.Equal(MathF.Sqrt(0.5f), half.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), half.Z, 4);
    }

    [Fact]
    public void TheEngineModelTurnsAtItsRpmWithTheBanksApartAndFlashesInTheFiringPhase()
    {
        Assert.Equal(360f, EngineGenerator.Advance(0f, 60f, 1f));
        Assert.True(EngineGenerator.Firing(-100f, 0, 8, 45f));
        Assert.False(EngineGenerator.Firing(100f, 0, 8, 45f));

        var engine = _world.Build(() =>
        {
            var e = new GameObject("Engine").AddComponent<EngineGenerator>();
            e.cylinders = 8;
            e._rpm = 60f;
            return e;
        });
        // Ten steps of 0.1 s make one second, which at 60 rpm is one full turn. The range allows
        // for rounding in the summed steps, and the angle is not wrapped back to 0.
        _world.Steps(10, 0.1f);
        Assert.InRange(engine.Rotation, 359f, 361f);
        Assert.Equal(8, engine.Instances.Count);
        // Cylinders 0 and 4 of eight stand for the two banks. A dot product under 0.1 means their
        // directions are at least about 84° apart.
        var a = engine.Instances[0]._root;
        var b = engine.Instances[4]._root;
        Assert.Equal(0.025f, Vector3.Distance(a.Position, b.Position), 4);
        Assert.True(Vector3.Dot(a.Forward, b.Forward) < 0.1f, "the two banks point the same way");
        Assert.Equal(engine.stroke * engine.bore * engine.bore * MathF.PI / 4f * 8f, engine.Volume, 6);
    }
}
