/*
 * Builds the garage in code and wires its behaviours together through the owned list, selected
 * index and cash held by GarageData. An arrow click makes the browser write the selected index,
 * whose change event refreshes the position text and arrows and asks the instancer for a car. Each
 * car it delivers goes to listeners that place it, load its mods, read its figures, price it and
 * name it. A sale works on the same shared values and then asks for a car again. The remaining
 * buttons leave by loading another scene by name.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Instancer;

namespace Quillmar.Scenes;

/// <summary>
/// The game's home: the selected owned car on the turntable with its figures and resale price, arrows through the
/// owned cars, the sale, the way to the dealer and one button per place to drive.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Where the player can drive from the garage: button text and scene name, one line per scene.</summary>
    public static readonly (string label, string scene)[] DriveDestinations =
    [
        ("Drive", FirstScene.Name),
        ("Dragway", DragwayScene.Name),
        ("Highway", HighwayScene.Name),
        ("Lanes", LaneModeScene.Name),
    ];

    /// <summary>
    /// Hands Build over as a delegate, so declaring the scene creates none of its objects.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, GameScenes.GarageIndex, Build);

    private static void Build(Scene scene)
    {
        var garage = GarageData.Ensure();
        // A selection saved beside a list that has changed since (or was edited) points at a car that is there.
        garage.Selected.Value = Math.Clamp(garage.Selected.Value, 0, Math.Max(garage.Owned.Count - 1, 0));
        // The factory, price calculator, name read-out and seller all get this one catalogue, so a
        // car's id is looked up in the same entries everywhere.
        var collection = GarageCatalogue.Collection;
        // The colours go in as floor, walls and sky; the last becomes the camera's clear colour.
        var spot = Showroom.Hall(new Color(0.2f, 0.21f, 0.23f, 1f), new Color(0.32f, 0.34f, 0.38f, 1f), new Color(0.1f, 0.11f, 0.13f, 1f));

        var logic = new GameObject("Garage");
        var factory = logic.AddComponent<PurchasedVehicleInstancer>();
        factory._collection = collection;
        factory._purchased = garage.Owned;
        // This reference and the browser's below wrap the same variable, so an index written by
        // the browser is the one the factory reads.
        factory._index = new Reference<int>(garage.Selected);
        var instancer = Showroom.Instancer(spot, factory, logic);
        // Holds the car now on the turntable for the seller, and is replaced each time the
        // instancer delivers one.
        var shown = new GameObjectVariable(null) { Name = "Garage Car" };
        instancer._onInstantiate.AddPersistentListener(car => shown.Value = car);

        var canvas = Showroom.Canvas("Garage Canvas");
        var root = canvas.Transform;
        Showroom.Label(root, "GARAGE", 44, new Vector2(0f, 1f), new Vector2(28f, -18f), new Vector2(360f, 60f), TextAnchor.UpperLeft, "Title");
        Showroom.Cash(root, garage);

        var info = Showroom.Box(root, "Car Panel", new Vector2(0f, 0.5f), new Vector2(24f, 20f), new Vector2(360f, 250f));
        var name = Showroom.Label(info, "", 30, new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(330f, 40f), TextAnchor.UpperLeft, "Car Name");
        var position = Showroom.Label(info, "", 18, new Vector2(1f, 1f), new Vector2(-16f, -18f), new Vector2(100f, 30f), TextAnchor.UpperRight, "Position");
        var stats = Showroom.Label(info, "", 18, new Vector2(0f, 1f), new Vector2(16f, -60f), new Vector2(330f, 110f), TextAnchor.UpperLeft, "Stats");
        var resale = Showroom.Label(info, "", 20, new Vector2(0f, 0f), new Vector2(16f, 14f), new Vector2(330f, 30f), TextAnchor.LowerLeft, "Resale");
        resale.Color = Showroom.Accent;
        var empty = Showroom.Label(root, "No cars yet: the dealer has one you can afford.", 26, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 50f), TextAnchor.MiddleCenter, "Empty Garage");
        Showroom.Stats(logic, instancer, stats);

        // Carries the price from the calculator to the screen, which polls it in Update, so it
        // doesn't matter which of their two listeners runs first.
        var resalePrice = new IntVariable(0) { Name = "Resale Price" };
        var resaleCalc = logic.AddComponent<CalculateRealePrice>();
        resaleCalc._collection = collection;
        resaleCalc._resalePrice = resalePrice;
        instancer._onInstantiate.AddPersistentListener(resaleCalc.Calculate, resaleCalc);
        var screen = logic.AddComponent<GarageScreen>();
        screen._collection = collection;
        screen._name = name;
        screen._resale = resale;
        screen._resalePrice = resalePrice;
        instancer._onInstantiate.AddPersistentListener(screen.ShowCar, screen);

        // The bar is laid out from the left in steps of 160. With four destinations x starts at
        // -560: arrows at -560 and -460, drive buttons from -330 to 150, dealer at 310, sell at
        // 470. A fifth would start the bar at -640, putting half of the left arrow outside a
        // canvas 1280 wide.
        float x = -((DriveDestinations.Length + 4) - 1) * 80f;
        var previous = Showroom.BarButton(root, "<", x, 70f);
        var next = Showroom.BarButton(root, ">", x + 100f, 70f);
        x += 230f;
        Button? firstDrive = null;
        foreach (var (label, target) in DriveDestinations)
        {
            var drive = Showroom.BarButton(root, label, x);
            drive.OnClick.AddPersistentListener(() => SceneManager.LoadScene(target));
            // Keeps only the first button made, which takes the initial focus when the player owns
            // a car.
            firstDrive ??= drive;
            x += 160f;
        }
        var dealer = Showroom.BarButton(root, "Dealer", x);
        dealer.OnClick.AddPersistentListener(() => SceneManager.LoadScene(DealerScene.Name));
        var sell = Showroom.BarButton(root, "Sell", x + 160f);

        // OnEnable raises every browser event once to set the opening state, so the list, index
        // and listeners must be in place before it runs.
        var browser = logic.AddComponent<PurchsedSelected>();
        browser._list = garage.Owned;
        browser._index = new Reference<int>(garage.Selected);
        // The text arrives already counted from one, and the total is read at each event: index 2
        // of five cars gives "3 / 5".
        browser._onIndexChanged.AddPersistentListener(t => position.Value = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", t, garage.Owned.Count));
        browser._onIndexChanged.AddPersistentListener(_ => instancer.Instantiate(), instancer);
        // The panel and the empty message are both created visible; these two opposite listeners
        // leave just one showing. Hiding the panel also hides the position, figures and resale
        // labels inside it.
        browser._vehiclesAvailable.AddPersistentListener(any => info.GameObject.SetActive(any), info.GameObject);
        browser._vehiclesAvailable.AddPersistentListener(any => empty.GameObject.SetActive(!any), empty.GameObject);
        browser._vehiclesAvailable.AddPersistentListener(any => sell.Interactable = any, sell);
        browser._nextAvailable.AddPersistentListener(on => next.Interactable = on, next);
        browser._previousAvailable.AddPersistentListener(on => previous.Interactable = on, previous);
        previous.OnClick.AddPersistentListener(browser.Previous, browser);
        next.OnClick.AddPersistentListener(browser.Next, browser);

        // Works on the same list, index and cash objects as the browser and the cash display, so
        // they see a sale without being handed new data.
        var seller = logic.AddComponent<SellVehicle>();
        seller._vehicle = shown;
        seller._cash = garage.Cash;
        seller._selectedVehicle = garage.Selected;
        seller._collection = collection;
        seller._purchasedVehiclesList = garage.Owned;
        var deleteMods = logic.AddComponent<DeleteMods>();
        seller._onSale.AddPersistentListener(deleteMods.Delete, deleteMods);
        // The list shrank: show the car now selected (or none), whether or not the index moved.
        seller._onSale.AddPersistentListener(_ => instancer.Instantiate(), instancer);
        sell.OnClick.AddPersistentListener(seller.Sell, seller);

        var events = DefaultControls.CreateEventSystem();
        // An empty garage points the player to the dealer first.
        events.FirstSelectedGameObject = (garage.Owned.Count == 0 || firstDrive is null ? dealer : firstDrive).GameObject;
    }
}
