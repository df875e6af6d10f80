/*
 * Builds the dealer's hall, turntable and interface, then wires them to a DealerManager whose
 * index decides which car is shown. When the index changes, listeners store it in a shared
 * variable, have the instancer put that car on the turntable and refresh the labels and arrow
 * buttons. The cash, selected car and owned list come from the garage data, so the manager works
 * on the player's own garage. The index is first set by DealerStart after the scene has started,
 * so the labels are created empty and filled then.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Instancer;

namespace Quillmar.Scenes;

/// <summary>The dealer: the catalogue one car at a time on the turntable, with its price and figures, and the till.</summary>
public static class DealerScene
{
    public const string Name = "Dealer";

    public static SceneDefinition Definition { get; } = new(Name, GameScenes.DealerIndex, Build);

    private static void Build(Scene scene)
    {
        var garage = GarageData.Ensure();
        var collection = GarageCatalogue.Collection;
        var spot = Showroom.Hall(new Color(0.55f, 0.56f, 0.6f, 1f), new Color(0.82f, 0.84f, 0.88f, 1f), new Color(0.78f, 0.82f, 0.88f, 1f));

        var logic = new GameObject("Dealer");
        // Starts at -1, which is no car; the first index change gives it a real catalogue
        // position.
        var shownIndex = new IntVariable(-1) { Name = "Dealer Index" };
        var factory = logic.AddComponent<VehicleCollectionInstancer>();
        factory._collection = collection;
        // The factory gets a reference to the variable, not a number, so it can follow the index
        // as the dealer moves through the catalogue.
        factory._index = new Reference<int>(shownIndex);
        var instancer = Showroom.Instancer(spot, factory, logic);

        var canvas = Showroom.Canvas("Dealer Canvas");
        var root = canvas.Transform;
        var title = DefaultControls.CreateRect("Title", root, new Vector2(300f, 60f));
        title.AnchorMin = title.AnchorMax = title.Pivot = new Vector2(0f, 1f);
        title.AnchoredPosition = new Vector2(28f, -18f);
        // One text per letter, so the title can wobble them.
        const string word = "DEALER";
        // Letters sit 34 apart, from x = 0 to 170 for the six of this word. They must be direct
        // children of the title, because TitleNoise moves its children and stores their places in
        // Start.
        for (int i = 0; i < word.Length; i++)
            Showroom.Label(title, word[i].ToString(), 44, new Vector2(0f, 0.5f), new Vector2(i * 34f, 0f), new Vector2(40f, 56f), TextAnchor.MiddleCenter, "Letter");
        var noise = title.GameObject.AddComponent<TitleNoise>();
        // No intro curve is set, so the letters have full size at once and sway by at most 4
        // degrees and 1.5 units per axis.
        noise._rotScale = 4f;
        noise._posScale = 1.5f;
        Showroom.Cash(root, garage);

        var info = Showroom.Box(root, "Car Panel", new Vector2(0f, 0.5f), new Vector2(24f, 20f), new Vector2(360f, 250f));
        var name = Showroom.Label(info, "", 30, new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(330f, 40f), TextAnchor.UpperLeft, "Car Name");
        var position = Showroom.Label(info, "", 18, new Vector2(1f, 1f), new Vector2(-16f, -18f), new Vector2(100f, 30f), TextAnchor.UpperRight, "Position");
        var stats = Showroom.Label(info, "", 18, new Vector2(0f, 1f), new Vector2(16f, -60f), new Vector2(330f, 110f), TextAnchor.UpperLeft, "Stats");
        var price = Showroom.Label(info, "", 26, new Vector2(0f, 0f), new Vector2(16f, 12f), new Vector2(330f, 36f), TextAnchor.LowerLeft, "Price");
        price.Color = Showroom.Accent;
        var message = Showroom.Label(root, "", 22, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(700f, 34f), TextAnchor.MiddleCenter, "Message");
        Showroom.Stats(logic, instancer, stats);

        var previous = Showroom.BarButton(root, "<", -330f, 70f);
        var next = Showroom.BarButton(root, ">", -230f, 70f);
        var buy = Showroom.BarButton(root, "Buy", -60f);
        var back = Showroom.BarButton(root, "Garage", 120f);

        var dealer = logic.AddComponent<DealerManager>();
        dealer._selectedPrice = new IntVariable(0) { Name = "Selected Price" };
        dealer._cash = garage.Cash;
        dealer._selectedVehicle = garage.Selected;
        dealer._collection = collection;
        dealer._purchasedVehiclesList = garage.Owned;
        // Added before the listener that instantiates, because the factory picks the car by this
        // variable; the other way round the turntable could show the car of the previous index.
        dealer._onIndexChanged.AddPersistentListener(i => shownIndex.Value = i);
        dealer._onIndexChanged.AddPersistentListener(_ => instancer.Instantiate(), instancer);
        dealer._onIndexChanged.AddPersistentListener(i =>
        {
            var entry = collection.Vehicles[i];
            name.Value = entry.Name;
            price.Value = MoneyText.Format(entry.Price, CultureInfo.CurrentCulture);
            // The index counts from 0 and the label from 1: index 0 of 12 cars reads "1 / 12".
            position.Value = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", i + 1, collection.Vehicles.Count);
            // Clears the purchase message, which names the car that was on show before.
            message.Value = "";
            // The catalogue does not wrap: the first car disables the left arrow and the last one
            // the right. With a single car both are disabled.
            previous.Interactable = i > 0;
            next.Interactable = i < collection.Vehicles.Count - 1;
        });
        dealer._isPurchasable.AddPersistentListener(on =>
        {
            buy.Interactable = on;
            // Navigation cannot leave a dead button: the cursor goes on to the way back.
            if (!on) MoveOffBuy(buy, back);
        }, buy);
        dealer._onPurchase.AddPersistentListener(i => message.Value = "Bought: the " + collection.Vehicles[i].Name + " waits in your garage.");
        dealer._onPurchase.AddPersistentListener(i =>
        {
            // Tests the remaining cash against the same car's price and not whether it is owned:
            // with 50000 left, a car for 40000 can be bought again.
            buy.Interactable = garage.Cash.Value >= collection.Vehicles[i].Price;
            // A spent till leaves the cursor on a dead button; the natural next step is the garage.
            if (!buy.Interactable) MoveOffBuy(buy, back);
        }, buy);
        previous.OnClick.AddPersistentListener(dealer.Previous, dealer);
        next.OnClick.AddPersistentListener(dealer.Next, dealer);
        buy.OnClick.AddPersistentListener(dealer.Purchase, dealer);
        back.OnClick.AddPersistentListener(BackToGarage.Go);
        // Opens the first car from Start, when the listeners above are attached; setting the index
        // during the build would run them before the event system exists.
        logic.AddComponent<DealerStart>()._dealer = dealer;
        logic.AddComponent<BackToGarage>();

        var events = DefaultControls.CreateEventSystem();
        // Buy is the starting selection. If the first car turns out not to be purchasable,
        // MoveOffBuy passes this role to the Garage button.
        events.FirstSelectedGameObject = buy.GameObject;
    }

    /// <summary>
    /// Handles both the selection to come and the present one, since the button may be disabled
    /// before anything has been selected. A cursor on another button stays where it is, and without
    /// an event system nothing happens.
    /// </summary>
    private static void MoveOffBuy(Button buy, Button back)
    {
        if (EventSystem.Current is not { } events) return;
        if (events.FirstSelectedGameObject == buy.GameObject) events.FirstSelectedGameObject = back.GameObject;
        if (events.CurrentSelectedGameObject == buy.GameObject) events.SetSelectedGameObject(back.GameObject);
    }
}
