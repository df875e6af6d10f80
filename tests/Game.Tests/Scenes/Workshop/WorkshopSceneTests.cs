/*
 * Plays through the workshop from the garage: choosing a mod, changing it, paying, leaving and
 * coming back. OwnPica prepares a garage with one car and a given amount of cash, and the tests
 * then raise the buttons' click events by object name or label. Results are read from the texts
 * shown, the garage's cash, the stored preferences and the StageMod on the car. Scene changes are
 * waited for through SceneIs, because they need not be complete when a click returns.
 */
using System.Globalization;
using Platform.Testing;
using Platform.UI;
using Quillmar.Categories.UI;
using Quillmar.Scenes;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Cars;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Mods;

namespace Game.Tests.Scenes.Workshop;

/// <summary>The workshop as a player meets it: from the garage, tune the owned car, pay, and find the tuning kept.</summary>
public sealed class WorkshopSceneTests : IDisposable
{
    private readonly TestWorld _world = new();
    private const string PurchaseId = "0f4c9a52-3b1e-4d7a-9c55-2e8d6b1a7f03";

    public WorkshopSceneTests()
    {
        // Prices such as "$ 8,000" are compared as text, so the thousands separator must not
        // follow the machine's culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Screen.SetSize(1280, 720);
        GameScenes.Register();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives the player one car. The car's id goes into the preferences under the purchase id plus
    /// OwnedCars.IdSuffix before the purchase joins Owned, so the entry can already be resolved
    /// when it is listed. Index 0 means this car only while the list was empty before.
    /// </summary>
    private GarageData OwnPica(int cash)
    {
        var garage = GarageData.Ensure(startingCash: cash);
        _world.Step();
        IPreferenceManager.Instance!.Set(PurchaseId + OwnedCars.IdSuffix, "6A1F03C2");
        garage.Owned.Add(PurchaseId);
        garage.Selected.Value = 0;
        return garage;
    }

    /// <summary>
    /// Raises the event directly, without pointer or layout, so it also reaches buttons on hidden
    /// pages and does not test whether a button can be pressed.
    /// </summary>
    private static void Click(string name) => Named(name).GetComponent<Button>()!.OnClick.Invoke();

    // Hidden objects too: the editors not in use are switched off.
    private static GameObject Named(string name) => Object.FindObjectsByType<Transform>(true).First(t => t.Name == name).GameObject;

    /// <summary>
    /// Finds a button by the text it shows, as the mod list's buttons are told apart by their
    /// label; First throws when no button carries it.
    /// </summary>
    private static Button ModButton(string label) =>
        Object.FindObjectsByType<Button>().First(b => b.GetComponentInChildren<Text>()?.Value == label);

    /// <summary>
    /// Runs the world for up to 3 seconds until the named scene is active, and returns false if
    /// that time runs out.
    /// </summary>
    private bool SceneIs(string name) => _world.RunUntil(() => SceneManager.GetActiveScene().Name == name, 3f);

    [Fact]
    public void TheGarageLeadsToTheWorkshopWhereAStageIsBoughtAndKeptAndTheGarageButtonLeadsBack()
    {
        var garage = OwnPica(cash: 20_000);
        SceneManager.LoadScene(GarageScene.Name);
        _world.Run(0.5f);
        Click("Workshop Button");
        Assert.True(SceneIs(WorkshopScene.Name));
        _world.Run(0.5f);

        // The list names every mod of the car in English, groups by category.
        var labels = Named("Mods").Transform;
        var names = Enumerable.Range(0, labels.ChildCount).Select(i => labels.GetChild(i).GetComponentInChildren<Text>()!.Value).ToArray();
        // The order is part of the check: categories alphabetically, then the mods inside each, so
        // a new mod has to be added at its sorted place.
        Assert.Equal(["Body / Paint colour", "Body / Window tint", "Engine / Engine stage", "Gearbox / Gear ratios", "Wheels / Camber", "Wheels / Offset", "Wheels / Rim model", "Wheels / Rim size"], names);

        ModButton("Engine / Engine stage").OnClick.Invoke();
        _world.Step();
        Assert.True(Named("Number Editor").ActiveInHierarchy);
        Assert.False(Named("Colour Editor").ActiveInHierarchy);
        Assert.Equal("Engine / Engine stage", Named("Editor Title").GetComponent<Text>()!.Value);
        // Two presses take the engine from stage 0 to stage 2, whose price is 8,000.
        Click("> Button");
        Click("> Button");
        _world.Step();
        Assert.Equal("$ 8,000 to pay", Named("Price").GetComponent<Text>()!.Value);

        Click("Buy Button");
        // 20,000 less the 8,000 shown leaves 12,000.
        Assert.Equal(12_000, garage.Cash.Value);
        // The tuning is stored as text under the purchase id, so two cars of the same model can be
        // tuned apart.
        Assert.Contains("\"engine/stage\":2", IPreferenceManager.Instance!.Get<string>(PurchaseId + OwnedCars.ModsSuffix, ""));

        Click("Garage Button");
        Assert.True(SceneIs(GarageScene.Name));
        Click("Workshop Button");
        Assert.True(SceneIs(WorkshopScene.Name));
        _world.Run(0.5f);
        // The scene was loaded anew, so this stage can only come from the stored tuning. As it is
        // already paid for, the price is back to nothing.
        var car = Object.FindFirstObjectByType<StageMod>()!;
        Assert.Equal(2, car.Value);
        Assert.Equal("No charge", Named("Price").GetComponent<Text>()!.Value);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void UnpaidChangesAreAskedAboutOnceAndAPurchaseBeyondTheCashIsRefusedWithAMessage()
    {
        // 1,000 is too little for even the first engine stage, so the purchase below must be
        // refused with the cash untouched.
        var garage = OwnPica(cash: 1_000);
        SceneManager.LoadScene(WorkshopScene.Name);
        _world.Run(0.5f);
        ModButton("Engine / Engine stage").OnClick.Invoke();
        Click("> Button");
        _world.Step();

        Click("Buy Button");
        Assert.Equal(ModsWorkshop.NotEnoughCash, Named("Message").GetComponent<Text>()!.Value);
        Assert.Equal(1_000, garage.Cash.Value);

        // The first press only asks and stays in the workshop; the second, with the changes still
        // unpaid, leaves.
        Click("Garage Button");
        _world.Step();
        Assert.Equal(WorkshopScene.Name, SceneManager.GetActiveScene().Name);
        Assert.StartsWith("Unpaid changes", Named("Message").GetComponent<Text>()!.Value);
        Click("Garage Button");
        Assert.True(SceneIs(GarageScene.Name));
    }

    [Fact]
    public void BackspaceLeavesAnUntouchedWorkshopAndTheEmptyGarageOffersNoWorkshop()
    {
        OwnPica(cash: 1_000);
        SceneManager.LoadScene(WorkshopScene.Name);
        _world.Run(0.5f);
        // The key is held for one step and then let go, so it is not still down when the garage
        // comes up.
        _world.Keyboard.SetKey(Platform.Input.Key.Backspace, true);
        _world.Step();
        _world.Keyboard.SetKey(Platform.Input.Key.Backspace, false);
        Assert.True(SceneIs(GarageScene.Name));

        // The list is emptied before the garage is loaded again, so the button's state is settled
        // with no car to tune.
        GarageData.Instance!.Owned.Clear();
        SceneManager.LoadScene(GarageScene.Name);
        _world.Run(0.3f);
        Assert.False(Named("Workshop Button").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void ChoosingAModTurnsTheCameraToItsPartAndThePerformancePageShowsTheCurvesAgainstStock()
    {
        OwnPica(cash: 50_000);
        SceneManager.LoadScene(WorkshopScene.Name);
        _world.Run(0.5f);
        ModButton("Wheels / Camber").OnClick.Invoke();
        _world.Run(1.5f);
        var brain = Object.FindFirstObjectByType<Platform.Cameras.CameraBrain>()!;
        Assert.Equal("Wheel Camera", brain.ActiveVirtualCamera!.Name);
        // Camber is edited with a slider, the gear ratios below with an editor of their own; the
        // choice of mod decides which editor is active.
        Assert.True(Named("Slider Editor").ActiveInHierarchy);

        ModButton("Gearbox / Gear ratios").OnClick.Invoke();
        _world.Step();
        Assert.True(Named("Gearbox Editor").ActiveInHierarchy);
        Assert.Equal(5, Named("Lines").Transform.ChildCount);

        Click("Performance Button");
        _world.Run(1.5f);
        Assert.Equal("Performance Camera", brain.ActiveVirtualCamera!.Name);
        Assert.False(Named("Tuning Page").ActiveInHierarchy);
        // The engine's tab is chosen: its pips show the four stages, none bought, and the engine model glows.
        Assert.Equal(4, Named("Available Stages").GetComponent<SelectionIndicator>()!.Selected);
        Assert.Equal(0, Named("Bought Stages").GetComponent<SelectionIndicator>()!.Selected);
        Assert.True(Named("Glow").ActiveSelf);
        var stages = Named("Stages").Transform;
        // Five buttons stand for stages 0 to 4, so the child index is the stage and child 4 is the
        // highest.
        Assert.Equal(5, stages.ChildCount);
        stages.GetChild(4).GetComponent<Button>()!.OnClick.Invoke();
        _world.Step();
        // On this page the stage button buys at once: no press of the Buy Button comes between the
        // click and the bought pips.
        Assert.Equal(4, Object.FindFirstObjectByType<StageMod>()!.Value);
        Assert.Equal(4, Named("Bought Stages").GetComponent<SelectionIndicator>()!.Selected);
        var figure = Named("Torque, N m Graph").Transform.Find("Figure")!.GetComponent<Text>()!.Value;
        Assert.Contains("<color=green>+", figure);
        // The tuned curve stands above the stock one it is drawn against.
        var plot = Named("Torque, N m Graph").Transform.Find("Plot")!;
        var stock = plot.Find("Stock")!.GetComponent<Game.UI.UILine>()!.points!;
        var current = plot.Find("Current")!.GetComponent<Game.UI.UILine>()!.points!;
        Assert.Equal(100, stock.Length);
        // The margin of 10 at point 60 of 100 keeps a curve that merely equals the stock one, or
        // differs by rounding, from passing.
        Assert.True(current[60].Y > stock[60].Y + 10f, $"tuned {current[60].Y} against stock {stock[60].Y}");
    }
}
