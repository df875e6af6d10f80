/*
 * Runs the mods UI components headlessly in a TestWorld and checks what a player would see. Each
 * test creates its objects inside _world.Build, which hands back the components, then sets
 * properties or calls methods on them from outside and reads the resulting texts, colours and
 * active flags. Car supplies the same four mods to the browser, stage display and stage tab tests,
 * so its keys and their order matter to all three. xUnit creates a new instance of the class for
 * each test, so no test sees another's world, and Dispose closes it afterwards.
 */
using Platform.Testing;
using Platform.UI;
using Quillmar.Mods.UI;
using Quillmar.UI.Presenter;
using Quillmar.Vehicles.Mods;

namespace Game.Tests.Mods.UI;

/// <summary>The one-at-a-time mods browser, its pips, the text editor, the stage pips on a car and the stage tabs.</summary>
public sealed class ModBrowserTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fills the browser's _presenters list without needing any real editor; it stores what it is
    /// given and ignores the begin and end calls.
    /// </summary>
    private sealed class Recorder : IPresenter
    {
        public readonly List<object> Shown = new();
        public void BeginPresentation() { }
        public void PresentObject(object obj) => Shown.Add(obj);
        public void EndPresentation() { }
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The engine/stage mod is added first because two tests fetch it with
    /// GetComponentInChildren&lt;IntMod&gt;, which must not land on a wheel mod. The wheels/camber
    /// key appears twice so that showing a key only once can be tested.
    /// </summary>
    private static GameObject Car()
    {
        var car = new GameObject("Car");
        car.AddComponent<ModGroup>();
        foreach (var key in new[] { "engine/stage", "wheels/camber", "wheels/camber", "body/color" })
        {
            var m = Child(car, key).AddComponent<IntMod>();
            m._key = key;
            m._max = 4;
        }
        return car;
    }

    [Fact]
    public void TheBrowserStepsThroughMatchingModsOncePerKeyWithoutWrapping()
    {
        var recorder = new Recorder();
        var (browser, car) = _world.Build(() =>
        {
            var b = new GameObject("Browser").AddComponent<ModsPresenter>();
            b._title = DefaultControls.CreateText(b.Transform, "", 12);
            // The spaces around "engine" are deliberate: the filter must still match engine/stage.
            // The body/color mod matches neither filter.
            b._filters = ["wheels", " engine "];
            b._presenters = [recorder];
            return (b, Car());
        });
        var counts = new List<int>();
        // The listener goes on before Target is set, because setting Target is what raises the
        // count.
        browser._onCountChanged.AddListener(counts.Add);
        browser.Target = car;
        // Four mods, less body/color and the second wheels/camber, leave 2.
        Assert.Equal([2], counts);
        Assert.Equal("engine/stage", browser._title!.Value);
        browser.Next();
        // With two entries the first Next reaches index 1; this second one must stay there rather
        // than return to 0.
        browser.Next();
        Assert.Equal(1, browser.Index);
        Assert.Equal("wheels/camber", browser._title.Value);
        // A key that is not in the list takes the browser back to the first entry.
        browser.Select("nothing");
        Assert.Equal(0, browser.Index);

        // New filters are applied by assigning Target, even when it is the same car. Nothing
        // matches now, so a count of 0 is raised and the title shows NoMods.
        browser._filters = ["nitrous"];
        browser.Target = car;
        Assert.Equal([2, 0], counts);
        Assert.Equal(ModsPresenter.NoMods, browser._title.Value);
    }

    [Fact]
    public void PipsFollowTheCountAndLightTheIndex()
    {
        var pips = _world.Build(() =>
        {
            var p = new GameObject("Pips").AddComponent<UISelectedOption>();
            p._template = new Prefab("Pip", go => go.AddComponent<Image>());
            return p;
        });
        pips.Count = 3;
        pips.Index = 1;
        Assert.Equal(3, pips.Transform.ChildCount);
        // With three pips and index 1 the colours read off, on, off.
        Assert.Equal([pips._offIcon, pips._onIcon, pips._offIcon], Enumerable.Range(0, 3).Select(i => pips.Transform.GetChild(i).GetComponent<Image>()!.Color));
        pips.Count = 1;
        // The step lets any deferred removal of surplus pips take place before the children are
        // counted.
        _world.Step();
        Assert.Equal(1, pips.Transform.ChildCount);
    }

    [Fact]
    public void TheTextEditorWritesTheModAndKeepsLongTextsOutOfTheFieldOnly()
    {
        var (view, mod) = _world.Build(() =>
        {
            var ui = new GameObject("UI");
            var field = DefaultControls.CreateInputField(ui.Transform);
            var v = ui.AddComponent<StringPresenter>();
            v._inputField = field;
            v._root = field.RectTransform;
            var m = new GameObject("Plate").AddComponent<StringMod>();
            m._maxChars = 8;
            m._value = "CAR 1";
            return (v, m);
        });
        view.BeginPresentation();
        view.PresentObject(mod);
        Assert.Equal(("CAR 1", 8), (view._inputField!.Text, view._inputField.CharacterLimit));
        // The link is checked in both directions: typing in the field changes the mod, and a
        // change made on the mod shows in the field.
        view._inputField.Text = "FAST";
        Assert.Equal("FAST", mod.Value);
        mod.Value = "SLOW";
        Assert.Equal("SLOW", view._inputField.Text);
    }

    [Fact]
    public void StagePipsOnACarFollowThePlayersChangesOnly()
    {
        var (display, stage) = _world.Build(() =>
        {
            var car = Car();
            var d = new GameObject("Display").AddComponent<StageModDisplay>();
            // Of the car's keys only engine/stage contains "stage", so the display follows that
            // mod.
            d._filter = "stage";
            d._images = Enumerable.Range(0, 4).Select(i => Child(d.GameObject, "Pip " + i).AddComponent<Image>()).ToArray();
            d.Target = car;
            return (d, car.GetComponentInChildren<IntMod>()!);
        });
        Assert.All(display._images, i => Assert.False(i!.GameObject.ActiveSelf));
        // Stage 2 lights the first two pips, so the count of lit pips equals the stage.
        stage.Value = 2;
        Assert.Equal([true, true, false, false], display._images.Select(i => i!.GameObject.ActiveSelf));
        // While SilentSet is on the display must not follow: the value goes to 4, yet the fourth
        // pip stays dark.
        stage.SilentSet = true;
        stage.Value = 4;
        Assert.False(display._images[3]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OneStageTabIsSelectedInTheWholeGameAndItsPipsShowTheLine()
    {
        var (first, second, stage) = _world.Build(() =>
        {
            var car = Car();
            // Both tabs get the same tag, so only the selection tells them apart. FindImages is
            // called after the four pips have been added beneath the indicator.
            StagePreferenceSelector Tab(string name)
            {
                var go = new GameObject(name);
                var pips = Child(go, "Pips");
                for (int i = 0; i < 4; i++) Child(pips, "Pip").AddComponent<Image>();
                var indicator = pips.AddComponent<SelectionIndicator>();
                indicator.FindImages();
                var s = go.AddComponent<StagePreferenceSelector>();
                s._tag = "engine/stage";
                s._selectedIndicator = indicator;
                return s;
            }
            return (Tab("Engine Tab"), Tab("Other Tab"), car.GetComponentInChildren<IntMod>()!);
        });
        second.OnDisable();
        second.OnEnable();
        var tags = new List<string>();
        // Only the first tab is listened to, so the single entry in tags shows that selecting the
        // second does not raise the first one's event.
        first._onSelectedTag.AddListener(tags.Add);
        first.Select();
        Assert.Same(first, StagePreferenceSelector.Current);
        second.Select();
        Assert.False(first.IsSelected);
        Assert.Same(second, StagePreferenceSelector.Current);
        Assert.Equal(["engine/stage"], tags);
        // The first tab is no longer selected, but its pips still follow the stage.
        stage.Value = 3;
        Assert.Equal(3, first._selectedIndicator!.Selected);
    }
}
