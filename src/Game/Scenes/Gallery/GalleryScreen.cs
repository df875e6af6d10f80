/*
 * Builds a demonstration screen entirely in code. Build makes the canvas, hands its transform to
 * one builder after another, and each builder hangs its own widgets under it; the layout is fixed
 * offsets from a corner, so moving or resizing one panel means checking its neighbours. The class
 * itself keeps only constants: running state lives in the created components and in the locals
 * their callbacks capture. Components that depend on each other are added and wired inside a
 * WakeBatch scope, and results are read or calls made on them after that scope closes.
 */
using Game.UI;
using Platform.Rendering;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.UI;
using Quillmar.UI.ColorPicker;
using Quillmar.UI.Particles;

namespace Quillmar.Scenes.Gallery;

/// <summary>
/// A screen with the game's own widgets side by side: the colour wheel, a line graph, a snapping list, a counting
/// cash display with interface particles, and a toast. A static builder, so any scene (a pause menu, a debug key)
/// can open it over whatever it shows.
/// </summary>
public static class GalleryScreen
{
    private static readonly Color Backdrop = new(0.1f, 0.11f, 0.14f, 1f);
    private static readonly Color PanelColor = new(0.18f, 0.2f, 0.26f, 1f);
    private static readonly Color Accent = new(0.35f, 0.75f, 1f, 1f);
    private const int WheelPixels = 256;

    /// <summary>Builds the gallery on a new canvas (and an event system when the scene has none) and returns the canvas.</summary>
    public static Canvas Build()
    {
        // Fetched up front but used last: the first selected object can only be set once the
        // colour wheel exists.
        var events = ScreenCanvas.Events();
        var canvas = ScreenCanvas.Create("Gallery", 10);
        var root = canvas.Transform;

        // Created before the title and panels so that it comes first among the canvas's children,
        // with everything else after it.
        DefaultControls.CreatePanel(root, Backdrop, "Backdrop");
        var title = DefaultControls.CreateText(root, "Gallery", 36, new Vector2(600, 50), "Title");
        // The pair (0, 1) stands for the top-left corner and y grows upwards, so -24 moves the
        // title down from the top edge.
        ScreenCanvas.Place(title.RectTransform, new Vector2(0, 1), new Vector2(40, -24), new Vector2(0, 1));
        title.Color = ScreenCanvas.Light;

        var wheel = BuildColorWheel(root);
        BuildLineGraph(root);
        BuildSnapList(root);
        BuildCash(root);
        BuildNotifications(root);
        events.FirstSelectedGameObject = wheel.GameObject;
        return canvas;
    }

    /// <summary>
    /// Returns the picker so that Build can give its object the initial selection. Down the
    /// 430-high panel, the wheel covers 60 to 300, the slider 320 to 340 and the swatch 360 to 400.
    /// </summary>
    private static ColorWheelPicker BuildColorWheel(Transform root)
    {
        var panel = Panel(root, "Colour Panel", new Vector2(40, -90), new Vector2(340, 430));
        Caption(panel, "Colour", new Vector2(20, -14));

        var wheelRect = DefaultControls.CreateRect("Colour Wheel", panel, new Vector2(240, 240));
        ScreenCanvas.Place(wheelRect, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(0.5f, 1));
        var wheelImage = wheelRect.GameObject.AddComponent<Image>();
        wheelImage.Sprite = Sprite.Create(ColorWheelTexture.Build(WheelPixels), default, "Colour Wheel");

        // A white square with a smaller black one inside leaves a 4-unit white rim, visible on
        // light and dark colours alike. Neither takes raycasts, so a press on the knob still
        // reaches the wheel below it.
        var knob = DefaultControls.CreateImage(wheelRect, new Vector2(18, 18), Color.white, "Selector");
        knob.RaycastTarget = false;
        var knobCore = DefaultControls.CreateImage(knob.RectTransform, new Vector2(10, 10), Color.black, "Selector Core");
        knobCore.RaycastTarget = false;

        var slider = DefaultControls.CreateSlider(panel, 0, 1, 1, "Brightness");
        ScreenCanvas.Place(slider.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(0.5f, 1));
        slider.RectTransform.SizeDelta = new Vector2(240, 20);

        var swatch = DefaultControls.CreateImage(panel, new Vector2(240, 40), Color.red, "Swatch");
        ScreenCanvas.Place(swatch.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(0.5f, 1));

        ColorWheelPicker picker;
        // The picker's references and default colour are assigned before this scope ends; keep new
        // wiring inside it.
        using (WakeBatch.Begin())
        {
            picker = wheelRect.GameObject.AddComponent<ColorWheelPicker>();
            picker._colorWheelRect = wheelRect;
            picker._colorWheelSelector = knob.RectTransform;
            picker._valueSlider = slider;
            picker._defaultColor = new Color(0.2f, 0.6f, 1f, 1f);
            wheelRect.GameObject.AddComponent<ColorWheelInputsController>();
        }
        // Subscribed only after the scope has closed, so the handler can't count on hearing about
        // the starting colour. The assignment that follows copies it once, replacing the red the
        // swatch was created with.
        picker.OnColorPicked += c => swatch.Color = c;
        swatch.Color = picker.Color;
        return picker;
    }

    /// <summary>
    /// Draws two lines over one plot area: an L-shaped axis in 0 to 1 coordinates, and a curve in
    /// its own units that sets limits to match.
    /// </summary>
    private static void BuildLineGraph(Transform root)
    {
        var panel = Panel(root, "Graph Panel", new Vector2(400, -90), new Vector2(440, 260));
        Caption(panel, "Torque curve", new Vector2(20, -14));

        var plot = DefaultControls.CreateRect("Plot", panel, Vector2.Zero);
        plot.Stretch();
        plot.OffsetMin = new Vector2(20, 20);
        // The 50 units at the top clear the caption, which ends 44 below the panel's edge. With 20
        // on the other sides, the plot is 400 by 190.
        plot.OffsetMax = new Vector2(-20, -50);
        plot.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.13f, 0.17f, 1f);

        var axis = DefaultControls.CreateRect("Axis", plot, Vector2.Zero);
        axis.Stretch();
        var axisLine = axis.GameObject.AddComponent<UILine>();
        axisLine.Color = new Color(0.5f, 0.52f, 0.6f, 1f);
        axisLine.width = 2f;
        // One stroke from top left down to the corner and then right, so the order of the points
        // matters.
        axisLine.points = [new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0)];

        var curve = DefaultControls.CreateRect("Curve", plot, Vector2.Zero);
        curve.Stretch();
        var line = curve.GameObject.AddComponent<UILine>();
        line.Color = Accent;
        line.width = 3f;
        var points = new Vector2[40];
        for (int i = 0; i < points.Length; i++)
        {
            // A rounded torque hump over the rev range, as the workshop shows an engine's curve.
            float x = i / (float)(points.Length - 1);
            // Both ends sit at 180 because the sine is zero there. At x = 0.42 the power gives
            // about 0.5, the sine is about 1 and the last factor is 0.874, so the point is roughly
            // (3360, 407). Dividing by Length - 1 makes the last point land exactly on 8000.
            points[i] = new Vector2(x * 8000f, 180f + 260f * MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f)) * (1f - 0.3f * x));
        }
        // The 8000 must match the factor used for x above, and 500 leaves headroom over the
        // curve's peak of about 409.
        line.limits = new Vector2(8000f, 500f);
        line.points = points;
    }

    /// <summary>
    /// The rows are created in the order of the cars array, and the highlight callback turns a
    /// child index back into a name through that same array. Anything else added to the content
    /// would shift the indices.
    /// </summary>
    private static void BuildSnapList(Transform root)
    {
        var panel = Panel(root, "List Panel", new Vector2(860, -90), new Vector2(380, 430));
        Caption(panel, "Cars", new Vector2(20, -14));
        var highlighted = DefaultControls.CreateText(panel, "", 18, new Vector2(300, 28), "Highlighted");
        ScreenCanvas.Place(highlighted.RectTransform, new Vector2(0, 0), new Vector2(20, 12), new Vector2(0, 0));
        highlighted.Color = Accent;

        var scroll = DefaultControls.CreateScrollView(panel, new Vector2(340, 320), "Car List");
        ScreenCanvas.Place(scroll.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(0.5f, 1));
        scroll.GetComponent<Image>()!.Color = new Color(0.12f, 0.13f, 0.17f, 1f);
        // The snap holds the content where it puts it, so the list must not spring back on its own.
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var content = scroll.Content!;
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        // Padding above and below lets the end rows reach the middle: the first row's centre lies
        // at 136 + 22 = 158, close to half of the 320-high list.
        layout.Padding = new RectOffset(8, 8, 136, 136);
        layout.Spacing = 6;
        string[] cars = ["Brisa", "Corvo", "Falcão", "Lince", "Mistral", "Orca", "Pampa", "Rubi", "Tufão", "Vega"];
        foreach (var car in cars)
        {
            var row = DefaultControls.CreateImage(content, Vector2.Zero, new Color(0.26f, 0.3f, 0.4f, 1f), car);
            // The row is created with zero size, so its height comes from this preferred 44; with
            // the spacing of 6, rows repeat every 50 units.
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 44;
            var label = DefaultControls.CreateText(row.RectTransform, car, 22, Vector2.Zero, "Label");
            label.RectTransform.Stretch();
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = ScreenCanvas.Light;
            label.RaycastTarget = false;
        }

        using (WakeBatch.Begin())
        {
            var snap = scroll.GameObject.AddComponent<ScrollRectSnap>();
            snap.scrollRect = scroll;
            snap.snapSpeed = 600f;
            var highlight = scroll.GameObject.AddComponent<ScrollHighlight>();
            highlight.content = content;
            highlight.centerReference = scroll.Viewport;
            // Equal to half the list's height of 320, so keep the two in step when resizing.
            highlight.highlightThreshold = 160f;
            var report = scroll.GameObject.AddComponent<HighlightedChildEvent>();
            // Serves both the initial selection and later changes, so the text is filled before
            // the player scrolls. The index must be within the cars array, 0 to 9 here.
            void Show(int index) => highlighted.Value = "Highlighted: " + cars[index];
            report._initialSelected.AddPersistentListener(Show, highlighted);
            report._onHighlightChanged.AddPersistentListener(Show, highlighted);
        }
    }

    /// <summary>
    /// The display and the button share one local variable: the button changes it and the display
    /// reads it through a Reference. It starts at 0 on each Build and isn't tied to the player's
    /// money. The panel starts at 370 because the graph above ends at 350.
    /// </summary>
    private static void BuildCash(Transform root)
    {
        var panel = Panel(root, "Cash Panel", new Vector2(400, -370), new Vector2(440, 150));
        Caption(panel, "Cash", new Vector2(20, -14));
        var cash = new IntVariable(0) { Name = "Gallery Cash" };

        var amount = DefaultControls.CreateText(panel, "", 40, new Vector2(260, 56), "Cash Amount");
        ScreenCanvas.Place(amount.RectTransform, new Vector2(1, 0), new Vector2(-20, 20), new Vector2(1, 0));
        amount.Alignment = TextAnchor.MiddleRight;
        amount.Color = ScreenCanvas.Light;

        // The amount in this label is plain text; change it together with the sum added in the
        // click handler.
        var button = DefaultControls.CreateButton(panel, "Earn 2,500", "Earn");
        ScreenCanvas.Place(button.RectTransform, new Vector2(0, 0), new Vector2(20, 28), new Vector2(0, 0));
        button.RectTransform.SizeDelta = new Vector2(140, 40);

        // Declared outside the scope because the click handler below captures it.
        UIParticle coins;
        using (WakeBatch.Begin())
        {
            var display = amount.GameObject.AddComponent<IntDisplay>();
            display._value = new Reference<int>(cash);
            display._prefix = "$ ";
            display._increaseRate = 1500f;
            var flow = DefaultControls.CreateRect("Coins", panel, Vector2.Zero);
            flow.Stretch();
            coins = flow.GameObject.AddComponent<UIParticle>();
            coins._origin = button.RectTransform;
            coins._target = amount.RectTransform;
            coins._template = CoinTemplate();
            coins._duration = 0.6f;
            coins._maxSpeed = 12f;
            // Rises in a straight line from 0.2 to 1, so the value is never zero at the start.
            coins._accelerationCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
        }
        button.OnClick.AddPersistentListener(() =>
        {
            cash.Value += 2500;
            // Both times get the same reading of the clock. A click during a running burst
            // restarts its timing, while the cash from each click still adds up.
            coins._startTime = coins._lastSpawnTime = Time.CurrentTime;
        }, coins);
    }

    private static Prefab CoinTemplate() => new("Coin", go =>
    {
        // SizeDelta belongs to RectTransform, so one is added when the object has only a plain
        // transform.
        var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(12, 12);
        go.AddComponent<Image>().Color = new Color(1f, 0.85f, 0.2f, 1f);
    });

    /// <summary>
    /// Stacks toasts in the bottom-right corner. Three of them take 3 × 56 + 2 × 8 = 184 of the 200
    /// available.
    /// </summary>
    private static void BuildNotifications(Transform root)
    {
        var area = DefaultControls.CreateRect("Notifications", root, new Vector2(380, 200));
        ScreenCanvas.Place(area, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(1, 0));
        var stack = area.GameObject.AddComponent<VerticalLayoutGroup>();
        // Without this the group would share its spare height among the toasts, stretching a
        // single one well past 56.
        stack.ChildForceExpandHeight = false;
        stack.Spacing = 8;
        stack.ChildAlignment = TextAnchor.LowerRight;
        UINotificationManager manager;
        using (WakeBatch.Begin())
        {
            manager = area.GameObject.AddComponent<UINotificationManager>();
            manager._notificationTemplate = ToastTemplate();
        }
        // Called once the scope has closed, when the template is already assigned.
        manager.ShowNotification("Welcome to the gallery: drag the wheel, scroll the list.", 8f);
    }

    private static Prefab ToastTemplate() => new("Toast", go =>
    {
        var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(380, 56);
        go.AddComponent<Image>().Color = new Color(0.95f, 0.55f, 0.2f, 1f);
        go.AddComponent<Button>();
        // The layout group works from this preferred height, so keep it equal to the height in
        // SizeDelta.
        go.AddComponent<LayoutElement>().PreferredHeight = 56;
        var label = DefaultControls.CreateText(go.Transform, "", 18, Vector2.Zero, "Label");
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(12, 0);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = Color.white;
        // Lets clicks on the text fall through to the toast's image and button.
        label.RaycastTarget = false;
    });

    /// <summary>
    /// Offsets are from the canvas's top-left corner. The columns span x 40 to 380, 400 to 840 and
    /// 860 to 1240, leaving gaps of 20.
    /// </summary>
    private static RectTransform Panel(Transform root, string name, Vector2 topLeft, Vector2 size)
    {
        var panel = DefaultControls.CreateRect(name, root, size);
        ScreenCanvas.Place(panel, new Vector2(0, 1), topLeft, new Vector2(0, 1));
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        return panel;
    }

    /// <summary>
    /// Positions the text from the panel's own top-left corner; the 300-wide box at x = 20 still
    /// fits the narrowest panel, 340.
    /// </summary>
    private static void Caption(RectTransform panel, string text, Vector2 topLeft)
    {
        var caption = DefaultControls.CreateText(panel, text, 22, new Vector2(300, 30), text + " Caption");
        ScreenCanvas.Place(caption.RectTransform, new Vector2(0, 1), topLeft, new Vector2(0, 1));
        caption.Color = ScreenCanvas.Light;
    }
}
