/*
 * Builds the whole workshop scene in code: the hall, the cameras, the canvas with its tuning and
 * performance pages, and the event wiring between them. The scene definition calls Build, which
 * creates the objects and registers listeners on the vehicle instancer while no car exists yet.
 * WorkshopStart then asks the instancer for the selected car, and its arrival event feeds the
 * pricing workshop, the mods list, the colour editor, the curve monitor and the stage buttons. The
 * garage data supplies the owned cars, the selected index and the cash. A listener that needs the
 * car must therefore be registered inside Build, before that start step runs.
 */
using System.Globalization;
using Platform.Cameras;
using Platform.Rendering;
using Platform.Services.Localization;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Categories.UI;
using Quillmar.Mods.Localization;
using Quillmar.Mods.UI;
using Quillmar.UI.Presenter;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Cars;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Mods;
using Quillmar.Vehicles.Workshop;

namespace Quillmar.Scenes;

/// <summary>
/// The workshop: the selected owned car on the lift, its mods listed on the left, the editor of the chosen mod on the
/// right with the camera turned to that part, the price of the changes and the purchase; a performance page shows the
/// torque and power curves against stock, the engine stages and a turning V-engine.
/// </summary>
public static class WorkshopScene
{
    public const string Name = "Workshop";
    public const int BuildIndex = 32;
    /// <summary>
    /// Serves both as the filter of the performance camera's rig setting and as the argument to
    /// ManualSet, so the two uses have to stay the same string for the page button to find its
    /// camera.
    /// </summary>
    public const string PerformanceView = "performance";

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, scene => Build());

    /// <summary>The workshop's price rules, searched in order; what no rule names costs 1,000.</summary>
    public static ModsPricing.PricesGroup[] PriceRules { get; } =
    [
        new() { name = "Engine", prices = [new() { filter = "stage", price = 4000, valueMultiplied = true }] },
        new() { name = "Gearbox", prices = [new() { filter = "ratios", price = 2500 }] },
        new()
        {
            name = "Wheels",
            prices =
            [
                new() { filter = "rim_size", price = 120, valueMultiplied = true },
                new() { filter = "wheels/rim$", price = 1500 },
                new() { filter = "camber|offset", price = 250, resellRatio = 0.5f },
            ],
        },
        new()
        {
            name = "Body",
            prices =
            [
                new() { filter = "color", price = 900, resellRatio = 0.3f },
                new() { filter = "windows", price = 400, valueMultiplied = true },
            ],
        },
    ];

    /// <summary>The objects of a built workshop that tests and screenshots look at.</summary>
    public sealed record Layout(ModsWorkshop Workshop, Presenter Presenter, Text Price, Text Message, GameObject Tuning, GameObject Performance, Func<GameObject?> Car);

    /// <summary>
    /// Order matters here: the hall comes first because its camera is looked up, then the
    /// instancer, then everything that listens to it. The returned Layout holds live objects, and
    /// its Car function reads a captured local, so it gives null until a car has been brought in.
    /// </summary>
    internal static Layout Build()
    {
        var garage = GarageData.Ensure();
        // A saved index can point past the list: with three cars, 5 becomes 2. With no cars the
        // upper bound would be -1, and Math.Clamp throws when the maximum is below the minimum, so
        // Math.Max lifts it to 0 and the index becomes 0.
        garage.Selected.Value = Math.Clamp(garage.Selected.Value, 0, Math.Max(garage.Owned.Count - 1, 0));
        var spot = Showroom.Hall(new Color(0.26f, 0.27f, 0.29f, 1f), new Color(0.42f, 0.4f, 0.36f, 1f), new Color(0.12f, 0.12f, 0.14f, 1f));
        // The hall's turntable camera is driven by the rig here, so it can turn to the part being changed.
        var turntable = Object.FindFirstObjectByType<ShowroomCamera>()!;
        turntable.Enabled = false;
        turntable.GameObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.8f);

        var logic = new GameObject("Workshop");
        var factory = logic.AddComponent<Vehicles.Instancer.PurchasedVehicleInstancer>();
        factory._collection = GarageCatalogue.Collection;
        factory._purchased = garage.Owned;
        // Wraps the garage's variable itself rather than its present number. The clamp above has
        // to come first so that the index fits the owned list when the car is requested.
        factory._index = new Reference<int>(garage.Selected);
        var instancer = Showroom.Instancer(spot, factory, logic);
        GameObject? car = null;
        // Keeps the latest car for Layout.Car; each new instantiation replaces the captured
        // reference.
        instancer._onInstantiate.AddPersistentListener(c => car = c);

        var pricing = logic.AddComponent<ModsPricing>();
        pricing._groups = PriceRules;
        var workshop = logic.AddComponent<ModsWorkshop>();
        workshop._pricing = pricing;
        workshop._saver = logic.AddComponent<Vehicles.Mods.ModsSaver>();
        workshop._cash = garage.Cash;
        instancer._onInstantiate.AddPersistentListener(workshop.SetTarget, workshop);

        var canvas = Showroom.Canvas("Workshop Canvas");
        var root = canvas.Transform;
        Showroom.Label(root, "WORKSHOP", 44, new Vector2(0f, 1f), new Vector2(28f, -18f), new Vector2(360f, 60f), TextAnchor.UpperLeft, "Title");
        Showroom.Cash(root, garage);
        var pricePanel = Showroom.Box(root, "Price Panel", new Vector2(1f, 1f), new Vector2(-24f, -90f), new Vector2(260f, 48f));
        var price = Showroom.Label(pricePanel, "No changes", 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 40f), TextAnchor.MiddleRight, "Price");
        var message = Showroom.Label(root, "", 22, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(760f, 34f), TextAnchor.MiddleCenter, "Message");
        message.Color = Showroom.Accent;
        var empty = Showroom.Label(root, "No car to tune: buy one at the dealer first.", 26, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 50f), TextAnchor.MiddleCenter, "Empty Workshop");
        // Decided once, while building: the notice shows only when the garage is empty at that
        // moment.
        empty.GameObject.SetActive(garage.Owned.Count == 0);

        var text = logic.AddComponent<StringTableTextProvider>();
        text._table = StringTable.Load(StringTableTextProvider.ModsTable);

        // The tuning page: the list and the editors, all views of one presenter.
        var tuning = DefaultControls.CreateRect("Tuning Page", root, Vector2.Zero);
        tuning.Stretch();
        var list = WorkshopPanels.ModsList(tuning, text);
        var box = WorkshopPanels.EditorBox(tuning);
        var title = Showroom.Label(box, "", 24, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(380f, 32f), TextAnchor.UpperCenter, "Editor Title");
        title.Color = Showroom.Accent;
        var titleView = box.GameObject.AddComponent<EditorTitle>();
        titleView._text = title;
        titleView._textProvider = text;
        var colour = WorkshopPanels.ColorEditor(box);
        var number = WorkshopPanels.IntEditor(box);
        var slider = WorkshopPanels.FloatEditor(box);
        var gears = WorkshopPanels.GearboxEditor(box);
        var rig = logic.AddComponent<RigPresenter>();
        // Two presenters: the list stays on screen while its buttons present a mod to the editors and the cameras.
        var listObject = new GameObject("Mods List Presenter");
        listObject.AddComponent<Presenter>()._presenters = [list];
        var initial = listObject.AddComponent<PresentInitialMod>();
        // The mods sit on the car object, so there is nothing to present while building; the list
        // is initialised when a car arrives.
        instancer._onInstantiate.AddPersistentListener(initial.Initialize, initial);
        var presenter = new GameObject("Mods Presenter").AddComponent<Presenter>();
        presenter._presenters = [titleView, colour, number, slider, gears, rig];
        list._presenter = presenter;
        // The paint comes up first: the colour wheel on the body.
        instancer._onInstantiate.AddPersistentListener(c =>
        {
            // A car without a MatColorMod presents nothing here, which leaves the editors as they
            // were.
            if (c.GetComponentInChildren<MatColorMod>() is { } paint) presenter.PresentObjects(new object[] { paint });
        }, presenter);

        // Cameras to each part; the overview stays live underneath at its own priority.
        var target = new GameObject("Camera Target");
        // The overview, wheel and body cameras are all given this one transform to look at, so
        // moving it re-aims all three. The engine and performance cameras have aim points of their
        // own.
        target.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var overview = View("Overview Camera", new Vector3(4.6f, 2.2f, 5.2f), target.Transform, 10);
        var front = new GameObject("Engine Bay");
        front.Transform.Position = new Vector3(0f, 0.8f, 1.3f);
        var performanceTarget = new GameObject("Engine Stand Target");
        performanceTarget.Transform.Position = new Vector3(-4.2f, 1.1f, -0.5f);
        rig._settings =
        [
            new RigPresenter.Setting { filter = "wheels", setTarget = true, camera = View("Wheel Camera", new Vector3(-3.1f, 0.7f, 3.2f), target.Transform, 0) },
            new RigPresenter.Setting { filter = "engine|gearbox", camera = View("Engine Camera", new Vector3(2.2f, 2.6f, 4.6f), front.Transform, 0) },
            new RigPresenter.Setting { filter = "body", camera = View("Body Camera", new Vector3(5.2f, 1.6f, -3.6f), target.Transform, 0) },
            new RigPresenter.Setting { filter = PerformanceView, camera = View("Performance Camera", new Vector3(-1.4f, 1.9f, 2.6f), performanceTarget.Transform, 0) },
        ];
        _ = overview;

        var performance = Performance(root, logic, instancer);
        // Hidden only after it is built and its listeners are registered, so curves and figures
        // are already filled in when the page is first opened. The tuning page is the one shown at
        // the start.
        performance.SetActive(false);

        workshop._priceChanged.AddPersistentListener(total =>
        {
            // A negative total is money the player owes, so the sign is turned for display: -1500
            // is formatted as 1500 followed by "to pay", in the accent colour. Zero reads "No
            // charge", unlike the "No changes" shown before any price event.
            price.Value = total == 0 ? "No charge" : MoneyText.Format(-total, CultureInfo.CurrentCulture) + (total < 0 ? " to pay" : " back");
            price.Color = total < 0 ? Showroom.Accent : Showroom.Light;
            // A refusal, warning or saved notice refers to the state before this price change, so
            // it is cleared.
            message.Value = "";
        });
        workshop._purchaseRefused.AddPersistentListener(m => message.Value = m);
        bool warned = false;
        workshop._needsPurchase.AddPersistentListener(() =>
        {
            // Asked once: the second press leaves and gives the unpaid changes up.
            if (warned) BackToGarage.Go();
            else message.Value = "Unpaid changes: Buy them, or press Garage again to leave them.";
            warned = true;
        });
        workshop._leaveWorkshop.AddPersistentListener(BackToGarage.Go);

        // The three buttons are placed from this one offset: Buy at -240, Performance at -60 and
        // Garage at 140. Performance is given a width of its own, so a change to it may need the
        // last offset moved as well.
        float x = -240f;
        var buy = Showroom.BarButton(root, "Buy", x);
        buy.OnClick.AddPersistentListener(() =>
        {
            // Read before the purchase, because HasChanges alone cannot tell a completed purchase
            // from having had nothing to buy. The saved notice needs changes before and none
            // after; if changes remain, a refusal message stays on screen. Writing the notice
            // after Purchase returns also keeps it from being cleared by a price event raised
            // during the call.
            bool changed = workshop.HasChanges;
            workshop.Purchase();
            if (changed && !workshop.HasChanges) message.Value = "Saved: your car keeps its new parts.";
        }, workshop);
        var page = Showroom.BarButton(root, "Performance", x + 180f, 190f);
        var pageText = page.GetComponentInChildren<Text>()!;
        page.OnClick.AddPersistentListener(() =>
        {
            // The performance page's own active flag is the only record of which page is open.
            // Both pages are switched from it together, so exactly one is visible after a press,
            // and the button names the page the next press leads to.
            bool show = !performance.ActiveSelf;
            performance.SetActive(show);
            tuning.GameObject.SetActive(!show);
            pageText.Value = show ? "Tuning" : "Performance";
            if (show) rig.ManualSet(PerformanceView);
            // Back on the tuning page the camera returns to the mod being edited.
            else if (presenter._current is { } shown) presenter.PresentObjectsWithoutHistory(shown);
        }, page);
        var back = Showroom.BarButton(root, "Garage", x + 380f);
        back.OnClick.AddPersistentListener(workshop.LeaveWorkshop, workshop);
        logic.AddComponent<WorkshopExit>()._workshop = workshop;

        var events = DefaultControls.CreateEventSystem();
        // Keyboard or gamepad focus begins on Garage when there is no car, since there is nothing
        // to buy for; otherwise it begins on Buy.
        events.FirstSelectedGameObject = (garage.Owned.Count == 0 ? back : buy).GameObject;
        // Added only when a car is owned, so an empty garage never asks the factory for index 0 of
        // an empty list. The component instantiates from its Start, by which time the listeners
        // registered in this method are in place.
        if (garage.Owned.Count > 0) logic.AddComponent<WorkshopStart>()._instancer = instancer;
        return new Layout(workshop, presenter, price, message, tuning.GameObject, performance, () => car);
    }

    // The performance page: torque and power against stock, their figures with the change, the stage buttons and the engine model.
    private static GameObject Performance(Transform root, GameObject logic, Vehicles.Instancer.VehicleInstancer instancer)
    {
        var page = Showroom.Box(root, "Performance Page", new Vector2(0f, 1f), new Vector2(24f, -90f), new Vector2(340f, 520f));
        var monitor = logic.AddComponent<TorquePowerCurveMonitor>();
        // These four variables link the monitor to the graphs: both sides hold the same objects,
        // so neither needs a reference to the other. They hold no curve until a car has been given
        // to the monitor.
        monitor._ogTorque = new AnimationCurveVariable(null) { Name = "Stock Torque" };
        monitor._ogPower = new AnimationCurveVariable(null) { Name = "Stock Power" };
        monitor._torque = new AnimationCurveVariable(null) { Name = "Torque" };
        monitor._power = new AnimationCurveVariable(null) { Name = "Power" };
        var (torque, torqueFigure) = WorkshopPanels.CurveGraph(page, "Torque, N m", new Vector2(20f, -14f));
        torque._curve = monitor._torque;
        torque._ogCurve = monitor._ogTorque;
        var (power, powerFigure) = WorkshopPanels.CurveGraph(page, "Power, hp", new Vector2(20f, -214f));
        power._curve = monitor._power;
        power._ogCurve = monitor._ogPower;
        var maxTorque = new FloatVariable(0f) { Name = "Max Torque" };
        var maxPower = new FloatVariable(0f) { Name = "Max Power" };
        Figure(torqueFigure, maxTorque, 1f);
        // The variable keeps the engine's own figure and only the display is scaled, from
        // kilowatts to the horsepower named in the graph's heading: 100 is shown as about 134.1.
        Figure(powerFigure, maxPower, 1.341022f);

        var stages = DefaultControls.CreateRect("Stages", page, new Vector2(310f, 40f));
        stages.AnchorMin = stages.AnchorMax = stages.Pivot = new Vector2(0f, 0f);
        stages.AnchoredPosition = new Vector2(16f, 16f);
        var row = stages.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4f;
        // With child control and expansion off, the buttons keep the 58 by 36 size set in the
        // template. Five of them with 4 between take 5 * 58 + 4 * 4 = 306, which fits the row's
        // 310; a sixth would need 368, wider than the 340 page.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var editor = stages.GameObject.AddComponent<StageEditor>();
        // The callback builds each button's objects from code and leaves the label empty, so the
        // text has to be set after a button is made.
        editor._stageTemplate = new Prefab("Stage Button", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(58f, 36f);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var label = DefaultControls.CreateText(rt, "", 13, new Vector2(58f, 32f), "Label");
            label.Color = Showroom.Light;
            label.Alignment = TextAnchor.MiddleCenter;
        });

        // Shares its x and z with the Engine Stand Target that the performance camera looks at, so
        // move both together or the camera will aim beside the model.
        var engineModel = WorkshopEngineModel.Build(new Vector3(-4.2f, 0f, -0.5f), 60f);
        Tab(page, engineModel);
        instancer._onInstantiate.AddPersistentListener(car =>
        {
            monitor.SetTarget(car);
            var engine = car.GetComponentInChildren<Engine>();
            // Without an engine there are no maxima to show and no torque event to follow, so the
            // figures and stage buttons stay as they were.
            if (engine is null) return;
            void Figures()
            {
                monitor.UpdateCurves();
                maxTorque.Value = engine.MaxTorque;
                maxPower.Value = engine.MaxPower;
            }
            engine.OnTorqueChanged += Figures;
            // The event reports only later changes, so the first figures are filled in by hand.
            Figures();
            if (car.GetComponentInChildren<StageMod>() is { } stage)
            {
                editor.Select(stage);
                // The model turns faster with each stage, so the page shows the change at a glance.
                stage._onValueChanged.AddListener(s => { engineModel._rpm = 40f + 25f * s; editor.Select(stage); });
                // Sets the speed for the stage the car arrives with, by the same formula as the
                // listener above: stage 0 gives 40 and stage 3 gives 115. Change both together, or
                // the speed will jump at the first upgrade.
                engineModel._rpm = 40f + 25f * stage.Value;
            }
        }, monitor);
        return page.GameObject;
    }

    // The engine's upgrade line as a tab: pips for the stages it has and those bought; choosing it lights the engine model's glow.
    private static void Tab(RectTransform page, EngineGenerator engineModel)
    {
        var tab = DefaultControls.CreateButton(page, "Engine stages", "Engine Tab");
        var rt = tab.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 0f);
        rt.AnchoredPosition = new Vector2(16f, 66f);
        rt.SizeDelta = new Vector2(150f, 34f);
        tab.GetComponentInChildren<Text>()!.FontSize = 15;
        var available = Pips(page, "Available Stages", new Color(0.35f, 0.36f, 0.4f, 1f));
        // Takes the same position as the available row and is created after it, so the coloured
        // pips are drawn over the grey ones.
        var bought = Pips(page, "Bought Stages", Showroom.Accent);
        // The glow is looked up by name beside the engine model, under their common parent, so
        // renaming or re-parenting either object in the model builder breaks this lookup.
        var glow = engineModel.Transform.Parent!.Find("Glow")!;
        // On the stand, which is always there, so it starts (lighting nothing) before the tab is first chosen.
        var highlight = engineModel.Transform.Parent!.GameObject.AddComponent<VisualizationController>();
        highlight._keyTransformPairs = [new VisualizationController.KeyTransformPair { filter = CarMods.EngineCategory, transform = glow }];
        var selector = tab.GameObject.AddComponent<StagePreferenceSelector>();
        selector._tag = CarMods.StageKey;
        selector._targetGraphic = tab.GetComponent<Image>();
        selector._availablesIndicator = available;
        selector._selectedIndicator = bought;
        selector._startSelected = true;
        // Choosing the tab passes its tag on to the highlight, so the engine filter above has to
        // match the stage key for the glow to light.
        selector._onSelectedTag.AddPersistentListener(highlight.Select, highlight);
    }

    /// <summary>
    /// Lays out six pips, each 18 wide and starting 24 after the one before. The last runs from 120
    /// to 138, inside the 150 row, and a seventh would run over the edge.
    /// </summary>
    private static SelectionIndicator Pips(RectTransform page, string name, Color color)
    {
        var row = DefaultControls.CreateRect(name, page, new Vector2(150f, 14f));
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0f, 0f);
        row.AnchoredPosition = new Vector2(180f, 76f);
        for (int i = 0; i < 6; i++)
        {
            var pip = DefaultControls.CreateImage(row, new Vector2(18f, 14f), color, "Pip");
            pip.RectTransform.AnchorMin = pip.RectTransform.AnchorMax = pip.RectTransform.Pivot = new Vector2(0f, 0.5f);
            pip.RectTransform.AnchoredPosition = new Vector2(i * 24f, 0f);
        }
        var indicator = row.GameObject.AddComponent<SelectionIndicator>();
        // Has to follow the loop, since the indicator can only collect images that already exist.
        indicator.FindImages();
        return indicator;
    }

    /// <summary>
    /// Puts a display on the text and hands it the variable itself, so callers update the figure by
    /// writing to the variable and need not touch the text again.
    /// </summary>
    private static void Figure(Text text, FloatVariable value, float multiplier)
    {
        var figure = text.GameObject.AddComponent<ValueWithHistoryDisplay>();
        figure._variable = value;
        figure._multiplier = new Reference<float>(multiplier);
        figure._text = text;
    }

    /// <summary>
    /// The camera stays where it is placed and only its aim follows the given transform. Every view
    /// gets the same lens, so a blend between two of them changes position and direction but not
    /// the zoom.
    /// </summary>
    private static VirtualCamera View(string name, Vector3 position, Transform lookAt, int priority)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var camera = go.AddComponent<LookAtCamera>();
        camera.LookAt = lookAt;
        camera.Priority = priority;
        camera.Lens = new LensSettings(40f, 0.1f, 200f);
        return camera;
    }
}
