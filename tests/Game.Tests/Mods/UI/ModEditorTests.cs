/*
 * Exercises the editors that show a mod and write to it, along with the group list, the camera rig
 * and the string tables that give mods their titles. Most tests build a view and a mod inside
 * _world.Build, pass the mod to the view through PresentObject or PresentObjects, and then compare
 * labels, button states or the mod's value. Arithmetic such as gear shifts and label formats is
 * tested through static methods, without any world objects. Labels reads a list of generated
 * buttons back as text, and ButtonTemplate gives those buttons the Text that Labels depends on.
 */
using System.Globalization;
using Platform.Cameras;
using Platform.Services.Localization;
using Platform.Testing;
using Platform.UI;
using Quillmar.Categories.UI;
using Quillmar.Mods.Localization;
using Quillmar.Mods.UI;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Mods;

namespace Game.Tests.Mods.UI;

/// <summary>The editing screens: each view shows only its kind of mod, and what it writes goes to the mod.</summary>
public sealed class ModEditorTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Runs before each test, so numbers in labels use a point as the decimal separator whatever
    /// the machine's regional settings are.
    /// </summary>
    public ModEditorTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _world.Dispose();

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Each read builds a new Prefab. The Text child is required, since Labels looks for one under
    /// every button.
    /// </summary>
    private static Prefab ButtonTemplate => new("Button", go =>
    {
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        DefaultControls.CreateText(go.Transform, "", 12, null, "Label");
    });

    /// <summary>
    /// Destroyed children are skipped because they may still be counted under the parent. A
    /// remaining child without a Text would make this throw.
    /// </summary>
    private static string[] Labels(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i)).Where(t => !t.GameObject.IsDestroyed)
            .Select(t => t.GetComponentInChildren<Text>()!.Value).ToArray();

    [Fact]
    public void AColourModShowsOnlyTheColourEditorAndLeavesEarlierStageButtonsAlone()
    {
        var (presenter, colourRoot, numberRoot, stages, colour, stage) = _world.Build(() =>
        {
            var ui = new GameObject("UI");
            var c = Child(ui, "Colour").AddComponent<ColorPresenter>();
            c._root = Child(ui, "Colour Root").AddComponent<RectTransform>();
            var n = Child(ui, "Number").AddComponent<IntPresenter>();
            n._root = Child(ui, "Number Root").AddComponent<RectTransform>();
            var s = Child(ui, "Stages").AddComponent<StagePresenter>();
            s._template = ButtonTemplate;
            var p = ui.AddComponent<Presenter>();
            p._presenters = [c, n, s];
            var car = new GameObject("Car");
            var paint = Child(car, "Body").AddComponent<ColorMod>();
            var st = Child(car, "Engine").AddComponent<IntMod>();
            // A maximum of 4 gives five buttons, Stock for 0 and one for each stage from 1 to 4.
            st._max = 4;
            st._value = 2;
            return (p, c._root, n._root, s, paint, st);
        });
        presenter.PresentObjects(new object[] { stage });
        _world.Step();
        Assert.Equal(["Stock", "Stage 1", "Stage 2", "Stage 3", "Stage 4"], Labels(stages.Transform));
        // Highlighting is cumulative: at value 2, buttons 0, 1 and 2 carry the selected colour,
        // not just button 2.
        var highlighted = Enumerable.Range(0, 5).Select(i => stages.Transform.GetChild(i).GetComponent<Image>()!.Color == stages._selectedColor).ToArray();
        Assert.Equal([true, true, true, false, false], highlighted);

        presenter.PresentObjects(new object[] { colour });
        _world.Step();
        Assert.True(colourRoot!.GameObject.ActiveSelf);
        Assert.False(numberRoot!.GameObject.ActiveSelf);
        // Presenting a colour does not clear the stage buttons, so all five are still there to be
        // clicked.
        Assert.Equal(5, stages.Transform.ChildCount);
        // A leftover stage button does nothing without its mod.
        stages.Transform.GetChild(4).GetComponent<Button>()!.OnClick.Invoke();
        // The clicked button is Stage 4, so if it still had its mod the value would now be 4
        // instead of 2.
        Assert.Equal(2, stage.Value);
    }

    [Fact]
    public void TheStepperStopsAtTheBoundsAndShowsTheRange()
    {
        var (view, mod) = _world.Build(() =>
        {
            var ui = new GameObject("UI");
            var v = ui.AddComponent<IntPresenter>();
            v._label = DefaultControls.CreateText(ui.Transform, "", 12);
            v._secondLabel = DefaultControls.CreateText(ui.Transform, "", 12);
            v._next = DefaultControls.CreateButton(ui.Transform, ">");
            v._previous = DefaultControls.CreateButton(ui.Transform, "<");
            var m = new GameObject("Mod").AddComponent<IntMod>();
            m._max = 4;
            // The mod starts at its upper bound, so the next button must already be disabled when
            // the view opens.
            m._value = 4;
            return (v, m);
        });
        view.BeginPresentation();
        view.PresentObject(mod);
        // The second label holds the range, minimum then maximum, and not the current value.
        Assert.Equal(("4", "0 / 4"), (view._label!.Value, view._secondLabel!.Value));
        Assert.False(view._next!.Interactable);
        Assert.True(view._previous!.Interactable);
        // One step down to 3 leaves room above again, which must re-enable the next button.
        view.Previous();
        Assert.Equal("3", view._label.Value);
        Assert.True(view._next.Interactable);
    }

    [Fact]
    public void TheFloatEditorShowsPercentagesOrOneDecimal()
    {
        // With the flag set the value is multiplied by 100, so 0.05 gives "5 %"; without it the
        // number is shown as it is, to one decimal.
        Assert.Equal("5 %", FloatPresenter.Format(0.05f, true, CultureInfo.InvariantCulture));
        Assert.Equal("-2.5", FloatPresenter.Format(-2.5f, false, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheGroupListShowsNestedGroupsFirstThenModsByKeyOncePerKey()
    {
        var (view, group) = _world.Build(() =>
        {
            var ui = new GameObject("UI");
            var v = ui.AddComponent<ModGroupPresenter>();
            v._content = Child(ui, "Content").AddComponent<RectTransform>();
            // One template serves every kind of entry, so the test can compare only texts and
            // order, not which template was chosen.
            v._templates = new ModGroupPresenter.TemplatesCollection { GroupTemplate = ButtonTemplate, ColorTemplate = ButtonTemplate, IntTemplate = ButtonTemplate, DefaultTemplate = ButtonTemplate };
            var car = new GameObject("Car");
            var g = car.AddComponent<ModGroup>();
            // The children are added as b, a, a, front, so the expected front, a, b cannot come
            // from hierarchy order. The two "a" mods differ in type, which shows that entries are
            // merged by key alone.
            Child(car, "B").AddComponent<IntMod>()._key = "b";
            Child(car, "A").AddComponent<IntMod>()._key = "a";
            Child(car, "A again").AddComponent<FloatMod>()._key = "a";
            Child(car, "Nested").AddComponent<ModGroup>()._key = "front";
            return (v, g);
        });
        view.BeginPresentation();
        view.PresentObject(group);
        Assert.Equal(["front", "a", "b"], Labels(view._content!));
    }

    [Fact]
    public void TheGearGraphDrawsEachGearFromItsShiftPointAndTheSliderMovesRatios()
    {
        // An index equal to the number of ratios means all gears. A shift of 0.25 lowers a ratio
        // by 0.5, so 3.5, 2 and 1 become 3, 1.5 and 0.5.
        Assert.Equal([3f, 1.5f, 0.5f], GearboxPresenter.Shifted([3.5f, 2f, 1f], 3, 0.25f));
        // Index 1 changes only the second ratio, from 2 to 1.5.
        Assert.Equal([3.5f, 1.5f, 1f], GearboxPresenter.Shifted([3.5f, 2f, 1f], 1, 0.25f));
        // The line ends at 100 of 200, so x is 0.5 and y is 1. It starts at 60, which is 0.3 of
        // the 200 scale and 0.6 of the gear's own 100.
        var (from, to) = GearboxPresenter.Line(100f, 60f, 200f);
        Assert.Equal(new Vector2(0.3f, 0.6f), from);
        Assert.Equal(new Vector2(0.5f, 1f), to);
        // Three labels span two intervals, so label 1 of a 300 scale reads 300 × 1 / 2 = 150.
        Assert.Equal("150 km/h", GearboxPresenter.ScaleLabel(300f, 1, 3, " km/h", CultureInfo.InvariantCulture));
        // A single label has no interval to divide by; it must read 0 instead of failing or
        // showing a non-number.
        Assert.Equal("0 rpm", GearboxPresenter.ScaleLabel(7000f, 0, 1, " rpm", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AllGearsSelectedAndTheSliderFromHalfToThreeQuartersDropsEveryRatioByAHalf()
    {
        var (view, mod, slider) = _world.Build(() =>
        {
            var ui = new GameObject("UI");
            var s = DefaultControls.CreateSlider(ui.Transform);
            var v = ui.AddComponent<GearboxPresenter>();
            v._slider = s;
            var go = new GameObject("Gearbox");
            var gearbox = go.AddComponent<Gearbox>();
            gearbox._ratios = [3f, 2f, 1.5f];
            var m = go.AddComponent<GearboxMod>();
            return (v, m, s);
        });
        _world.Step();
        view.PresentObject(mod);
        view.Next();
        view.Next();
        view.Next();
        view.Next();
        // Three ratios have indexes 0 to 2, so 3 is the position that selects all gears together.
        Assert.Equal(3, view.Selected);
        // Moving from 0.5 to 0.75 is a shift of 0.25, which takes 0.5 off each ratio: 3, 2 and 1.5
        // become 2.5, 1.5 and 1.
        slider.Value = 0.75f;
        Assert.Equal([2.5f, 1.5f, 1f], mod.Value);
        view.Previous();
        // Changing the selection puts the slider back at the middle, so the next movement is
        // measured from there again.
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void TheRigGivesMatchingCamerasRisingPrioritiesAndTheOthersNone()
    {
        var (rig, cameras, mod) = _world.Build(() =>
        {
            var r = new GameObject("Rig").AddComponent<RigPresenter>();
            var cams = Enumerable.Range(0, 3).Select(i => new GameObject("Camera " + i).AddComponent<VirtualCamera>()).ToArray();
            // The filters cover three cases: one with surrounding spaces that must be ignored, one
            // that does not match the mod, and a pattern anchored to the end of the key.
            r._settings =
            [
                new RigPresenter.Setting { filter = " wheels ", setTarget = true, camera = cams[0] },
                new RigPresenter.Setting { filter = "engine", camera = cams[1] },
                new RigPresenter.Setting { filter = "camber$", camera = cams[2] },
            ];
            var m = new GameObject("Hub").AddComponent<FloatMod>();
            m._key = "wheels/camber";
            return (r, cams, m);
        });
        rig.BeginPresentation();
        rig.PresentObject(mod);
        // Matching cameras are numbered from 100 in settings order and the one that does not match
        // is skipped, so the third setting gets 101 and not 102.
        Assert.Equal([100, 0, 101], cameras.Select(c => c.Priority));
        // Only the first setting has setTarget, so it is the one whose camera is checked for
        // aiming at the mod.
        Assert.Same(mod.Transform, cameras[0].LookAt);
        // Beginning a new presentation clears the priorities, so a camera from the last mod cannot
        // stay on top.
        rig.BeginPresentation();
        Assert.All(cameras, c => Assert.Equal(0, c.Priority));
        // ManualSet matches the filters against a key alone, with no mod presented.
        rig.ManualSet("engine/stage");
        Assert.Equal([0, 100, 0], cameras.Select(c => c.Priority));
    }

    [Fact]
    public void TitlesAreLocalisedPartByPartFromTheShippedEnglishTable()
    {
        var provider = _world.Build(() => new GameObject("Text").AddComponent<StringTableTextProvider>());
        // Without a table the key comes back unchanged and a single warning is logged.
        Assert.Equal("engine/stage", provider.ProcessText("engine/stage"));
        Assert.Single(_world.Warnings);

        provider._table = StringTable.Load(StringTableTextProvider.ModsTable);
        // Each part between slashes is looked up separately and the results are joined with " / ";
        // the part "stage" has the text "Engine stage" in the table.
        Assert.Equal("Engine / Engine stage", provider.ProcessText("engine/stage"));
        Assert.Equal("Wheels / Camber", provider.ProcessText("wheels/camber"));
        Assert.Contains(_world.Logs, l => l.Text == "Found metadata comment for camber - The wheel's lean from upright, in degrees.");
        // An unknown part is shown as its own key and an empty part stays empty, which leaves two
        // separators in a row. Each of them logs its own error.
        Assert.Equal("Wheels /  / nitrous", provider.ProcessText("wheels//nitrous"));
        Assert.Contains("Entry 'nitrous' not found in table 'Mods'.", _world.Errors);
        Assert.Contains("Entry '' not found in table 'Mods'.", _world.Errors);
    }

    [Fact]
    public void ABrokenTableFileGivesAnEmptyTableAndOneError()
    {
        string path = Path.Combine(_world.DataDirectory, "broken.json");
        // The text opens like an object but cannot be parsed. Read must catch that, log one error
        // and return a usable table with no entries.
        File.WriteAllText(path, "{ not json");
        var table = StringTable.Read("Broken", "en", path);
        Assert.Equal(0, table.Count);
        Assert.Single(_world.Errors);
    }
}
