/*
 * Plays through buying, driving and selling cars and checks the texts, the selected button and the
 * stored data after each step. The constructor fixes culture, window size and scene registration
 * before any scene loads. Tap and SceneIs move the world forward, while TextOf and Selected read
 * what is on screen at that moment. GarageData carries cash, owned cars and the selection from
 * scene to scene, and a purchase id links an owned car to its saved preferences and to the object
 * that is driven.
 */
using System.Globalization;
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;
using Quillmar.UI;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;

namespace Game.Tests.Scenes.Garage;

/// <summary>The garage and the dealer as a player meets them after the intro, played with keyboard and gamepad only.</summary>
public sealed class GarageFlowTests : IDisposable
{
    private readonly TestWorld _world = new();

    public GarageFlowTests()
    {
        // The expected texts contain grouped numbers such as 10,000, whose separator depends on
        // the culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Screen.SetSize(1280, 720);
        GameScenes.Register();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees both changes and a second
    /// tap of the same key counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        _world.Keyboard.SetKey(key, true);
        _world.Step();
        _world.Keyboard.SetKey(key, false);
        _world.Step();
    }

    private void Tap(GamepadButton button)
    {
        _world.Gamepad.SetButton(button, true);
        _world.Step();
        _world.Gamepad.SetButton(button, false);
        _world.Step();
    }

    /// <summary>
    /// This is not a plain query: it runs the world until the scene is active, for up to 2 seconds,
    /// and returns false if that does not happen.
    /// </summary>
    private bool SceneIs(string name) => _world.RunUntil(() => SceneManager.GetActiveScene().Name == name, 2f);

    /// <summary>
    /// Throws when the object or its text is missing, so a wrong name ends the test at once.
    /// </summary>
    private static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.Value;

    private static string Selected => EventSystem.Current!.CurrentSelectedGameObject!.Name;

    [Fact]
    public void TheIntroLeadsToTheGarage() => Assert.Equal(GarageScene.Name, GameScenes.AfterIntro);

    [Fact]
    public void ANewPlayerBuysTheCheapestCarAtTheDealerAndDrivesItFromTheGarage()
    {
        SceneManager.LoadScene(GarageScene.Name);
        _world.Run(0.5f);
        Assert.True(GameObject.Find("Empty Garage")!.ActiveInHierarchy);
        Assert.Equal("$ 10,000", TextOf("Cash"));
        Assert.Equal("Dealer Button", Selected);
        Tap(Key.Enter);
        Assert.True(SceneIs(DealerScene.Name));
        _world.Run(1f);
        Assert.Equal("Pica 1.4", TextOf("Car Name"));
        Assert.Equal("$ 9,000", TextOf("Price"));
        Assert.Equal("I4 1.4, 1.4 l\nPower 68 kW (91 hp)\nTorque 132 N m\nWeight 1,050 kg", TextOf("Stats"));
        Assert.Equal("Buy Button", Selected);

        Tap(GamepadButton.South);
        var garage = GarageData.Instance!;
        Assert.Single(garage.Owned);
        // 10,000 less the price of 9,000 leaves 1,000.
        Assert.Equal("$ 1,000", TextOf("Cash"));
        Assert.False(GameObject.Find("Buy Button")!.GetComponent<Button>()!.Interactable);

        // The next car costs more than is left; the cursor went on to the way back.
        Assert.Equal("Garage Button", Selected);
        // Buy is disabled now, so moving left from the way back lands on the next-car button.
        // Enter there shows the second car.
        Tap(Key.LeftArrow);
        Assert.Equal("> Button", Selected);
        Tap(Key.Enter);
        _world.Run(1f);
        Assert.Equal("Vento GT", TextOf("Car Name"));
        Assert.False(GameObject.Find("Buy Button")!.GetComponent<Button>()!.Interactable);

        Tap(GamepadButton.East);
        Assert.True(SceneIs(GarageScene.Name));
        _world.Run(1f);
        Assert.Null(GameObject.Find("Empty Garage"));
        Assert.Equal("Pica 1.4", TextOf("Car Name"));
        Assert.Equal("1 / 1", TextOf("Position"));
        // 7,200 is 80 percent of the 9,000 paid.
        Assert.Equal("Sells for $ 7,200", TextOf("Resale"));
        Assert.Equal("I4 1.4, 1.4 l\nPower 68 kW (91 hp)\nTorque 132 N m\nWeight 1,050 kg", TextOf("Stats"));
        var shown = Object.FindFirstObjectByType<InstanceId>()!;
        // The shown car carries the purchase id and not just the model, and the same id is looked
        // for again on the car that is driven later.
        Assert.Equal(garage.Owned[0], shown.id);
        Assert.Equal("Drive Button", Selected);

        Tap(Key.Enter);
        Assert.True(SceneIs(SelectorScene.Name));
        _world.Run(0.5f);
        // The selection screen starts on the first place to drive: the driving scene.
        Assert.Equal("Drive Button", Selected);
        Tap(Key.Enter);
        Assert.True(SceneIs(FirstScene.Name));
        _world.Run(0.5f);
        var driven = Object.FindFirstObjectByType<PlayerInputs>()!.GameObject;
        Assert.Equal(garage.Owned[0], driven.GetComponent<InstanceId>()!.id);
        Assert.Equal("I4 1.4", driven.GetComponentInChildren<Engine>()!.Name);

        Tap(Key.Backspace);
        Assert.True(SceneIs(GarageScene.Name));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void CashEarnedBySkillsOnTheRoadIsTheCashTheGarageSpends()
    {
        // The data is created before any scene loads, and the same object is read after two scene
        // changes, so the test also shows that it outlives them.
        var garage = _world.Build(() => GarageData.Ensure());
        _world.Step();
        Assert.Equal(10_000, garage.Cash.Value);
        SceneManager.LoadScene(FirstScene.Name);
        _world.Run(0.2f);
        Object.FindFirstObjectByType<Quillmar.SkillPoints.SkillPointsManager>()!.RaiseSkill(new Quillmar.SkillPoints.Skill("Near Miss", 1000));
        _world.Run(1f);

        SceneManager.LoadScene(GarageScene.Name);
        _world.Run(0.5f);
        // The skill of 1000 points added 500 to the starting 10,000.
        Assert.Equal(10_500, garage.Cash.Value);
        Assert.Equal("$ 10,500", TextOf("Cash"));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void TheDragwayRacesTheSelectedOwnedCar()
    {
        string purchaseId = OwnedCars.NewPurchaseId();
        var garage = _world.Build(() => GarageData.Ensure());
        // The purchase is made by hand instead of through the dealer: a preference under the
        // purchase id, the id in the owned list, and the selection at its index 0.
        IPreferenceManager.Instance!.Set(purchaseId + OwnedCars.IdSuffix, "6A1F03C2");
        garage.Owned.Add(purchaseId);
        garage.Selected.Value = 0;
        SceneManager.LoadScene(DragwayScene.Name);
        _world.Run(0.5f);

        var car = Object.FindFirstObjectByType<Quillmar.Pellux.Dragway.DragPlayerInput>()!.GameObject;
        Assert.Equal(purchaseId, car.GetComponent<InstanceId>()!.id);
        Assert.Equal("I4 1.4", car.GetComponentInChildren<Engine>()!.Name);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void AtTheDealerWithTooLittleCashTheCursorStartsOnTheWayBack()
    {
        // 500 is below the 9,000 of the first car, so Buy cannot be the starting button. The cash
        // has to be set before the dealer scene reads it.
        _world.Build(() => GarageData.Ensure(startingCash: 500));
        SceneManager.LoadScene(DealerScene.Name);
        _world.Run(0.5f);
        Assert.Equal("Garage Button", Selected);
        Tap(Key.LeftArrow);
        Assert.Equal("> Button", Selected);
    }

    [Fact]
    public void SellingTheShownCarFromTheGaragePaysForItAndForgetsItsMods()
    {
        // Enough for both cars, so Buy stays enabled after the first purchase and the cursor stays
        // on it.
        var garage = _world.Build(() => GarageData.Ensure(startingCash: 100_000));
        SceneManager.LoadScene(DealerScene.Name);
        _world.Run(0.5f);
        // Enter buys the first car, left and Enter move on to the second, then right and Enter go
        // back to Buy and take it.
        Tap(Key.Enter);
        Tap(Key.LeftArrow);
        Tap(Key.Enter);
        _world.Run(0.5f);
        Tap(Key.RightArrow);
        Tap(Key.Enter);
        Assert.Equal(2, garage.Owned.Count);
        Assert.Equal(100_000 - 9_000 - 38_000, garage.Cash.Value);
        var vento = garage.Owned[1];
        // Saved mods are written under the purchase id so that their removal by the sale can be
        // seen.
        IPreferenceManager.Instance!.Set(vento + "_mods", "{\"stage\":2}");

        Tap(Key.Backspace);
        Assert.True(SceneIs(GarageScene.Name));
        _world.Run(1f);
        Assert.Equal("Vento GT", TextOf("Car Name"));
        Assert.Equal("2 / 2", TextOf("Position"));
        // The mouse: a click in the middle of the Sell button.
        var centre = ChildPicking.RectCentre(GameObject.Find("Sell Button")!.GetComponent<Button>()!.RectTransform);
        // The button's centre is measured from the bottom of the window and the mouse from the
        // top, hence the subtraction.
        _world.Mouse.SetPosition(new Vector2(centre.X, Screen.Height - centre.Y));
        _world.Step();
        _world.Mouse.SetButton(MouseButton.Left, true);
        _world.Step();
        _world.Mouse.SetButton(MouseButton.Left, false);
        _world.Run(1f);

        // The second car cost 38,000 and sells for 80 percent of that, 30,400, which brings the
        // 53,000 left to 83,400.
        Assert.Equal(100_000 - 9_000 - 38_000 + 30_400, garage.Cash.Value);
        Assert.Single(garage.Owned);
        Assert.Null(IPreferenceManager.Instance.Get<string?>(vento + "_mods", null));
        Assert.Null(IPreferenceManager.Instance.Get<string?>(vento + "_id", null));
        // With the sold car gone from index 1, the garage falls back to the one that remains.
        Assert.Equal("Pica 1.4", TextOf("Car Name"));
        Assert.Equal("1 / 1", TextOf("Position"));
        Assert.Empty(_world.Errors);
    }
}
