/*
 * Builds the workshop's interface pieces and hands them back for a scene to connect. Each editor
 * method follows one path: Area lays a full-size rect over the shared box, the controls are placed
 * in it, then a presenter is added, given references to those controls and returned. The mods list
 * and the curve graphs stand outside that box and follow the same pattern on panels of their own.
 * Place, SmallButton and Line are the shared layout steps, and most offsets here count down from a
 * top edge.
 */
using Game.UI;
using Platform.Rendering;
using Platform.UI;
using Quillmar.Mods.UI;
using Quillmar.UI.ColorPicker;
using Quillmar.Vehicles.Mods;

namespace Quillmar.Scenes;

/// <summary>The workshop's interface pieces: the mods list, one editor per kind of mod, the gear-ratio graph and the curve graphs.</summary>
public static class WorkshopPanels
{
    public static readonly Color StockLine = new(0.55f, 0.57f, 0.62f, 1f);
    public static readonly Color GraphBack = new(0.1f, 0.11f, 0.14f, 0.9f);

    /// <summary>A list button: a button on its root and its text below.</summary>
    public static Prefab ListButton(string name, Color tint) => new(name, go =>
    {
        // The rect has to come first, since it carries the button's size and is the parent of the
        // label.
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(250f, 36f);
        go.AddComponent<Image>().Color = tint;
        go.AddComponent<Button>();
        var text = DefaultControls.CreateText(rt, "", 18, new Vector2(230f, 32f), "Label");
        text.Color = Showroom.Light;
        text.Alignment = TextAnchor.MiddleLeft;
    });

    public static ModGroupPresenter ModsList(Transform root, ITextProvider text)
    {
        var panel = Showroom.Box(root, "Mods Panel", new Vector2(0f, 1f), new Vector2(24f, -90f), new Vector2(280f, 420f));
        var path = Showroom.Label(panel, "", 16, new Vector2(0f, 1f), new Vector2(14f, -8f), new Vector2(250f, 24f), TextAnchor.UpperLeft, "Group Path");
        path.Color = Showroom.Accent;
        var content = DefaultControls.CreateRect("Mods", panel, new Vector2(250f, 370f));
        // Anchors and pivot all sit on the panel's top-left corner, so the list starts 14 in and
        // 38 down, clear of the 24-high path label that starts 8 down.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.AnchoredPosition = new Vector2(14f, -38f);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        // The layout only positions the buttons and leaves their size alone, so they keep the 250
        // by 36 set in ListButton.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var list = panel.GameObject.AddComponent<ModGroupPresenter>();
        list._content = content;
        list._path = path;
        list._textProvider = text;
        // One prefab serves colour, number and all other mods, so a change to it shows in the
        // three slots; only groups have a tint of their own.
        var item = ListButton("Mod Button", new Color(0.2f, 0.21f, 0.25f, 1f));
        list._templates = new ModGroupPresenter.TemplatesCollection
        {
            GroupTemplate = ListButton("Group Button", new Color(0.3f, 0.22f, 0.1f, 1f)),
            ColorTemplate = item,
            IntTemplate = item,
            DefaultTemplate = item,
        };
        return list;
    }

    /// <summary>The editors' shared box at the right, with the chosen mod's title.</summary>
    public static RectTransform EditorBox(Transform root) =>
        Showroom.Box(root, "Editor Panel", new Vector2(1f, 0.5f), new Vector2(-24f, -10f), new Vector2(400f, 400f));

    public static ColorPresenter ColorEditor(RectTransform box)
    {
        var rootRect = Area(box, "Colour Editor");
        var wheelRect = DefaultControls.CreateRect("Colour Wheel", rootRect, new Vector2(230f, 230f));
        Place(wheelRect, new Vector2(0.5f, 1f), new Vector2(0f, -56f));
        wheelRect.GameObject.AddComponent<Image>().Sprite = Sprite.Create(ColorWheelTexture.Build(256), default, "Colour Wheel");
        var knob = DefaultControls.CreateImage(wheelRect, new Vector2(18f, 18f), Color.white, "Selector");
        // The selector and its core ignore the pointer, so a press on them lands on the wheel
        // underneath and a drag can start there.
        knob.RaycastTarget = false;
        var core = DefaultControls.CreateImage(knob.RectTransform, new Vector2(10f, 10f), Color.black, "Selector Core");
        core.RaycastTarget = false;
        var slider = DefaultControls.CreateSlider(rootRect, 0f, 1f, 1f, "Brightness");
        // The wheel hangs from 56 down to 286, so the slider starts 14 below it.
        Place(slider.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -300f));
        slider.RectTransform.SizeDelta = new Vector2(230f, 20f);
        ColorWheelPicker picker;
        // Keep the picker, its three references and the inputs controller together in this batch:
        // the references can be assigned only after AddComponent, and the picker depends on them.
        using (WakeBatch.Begin())
        {
            picker = wheelRect.GameObject.AddComponent<ColorWheelPicker>();
            picker._colorWheelRect = wheelRect;
            picker._colorWheelSelector = knob.RectTransform;
            picker._valueSlider = slider;
            wheelRect.GameObject.AddComponent<ColorWheelInputsController>();
        }
        // This presenter sits on the shared box, not on its own area as in the other editors, so
        // it stays active even when the area given as _root is switched off.
        var view = box.GameObject.AddComponent<ColorPresenter>();
        view._root = rootRect;
        view._colorPicker = picker;
        return view;
    }

    public static IntPresenter IntEditor(RectTransform box)
    {
        var rootRect = Area(box, "Number Editor");
        var value = Showroom.Label(rootRect, "", 54, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(200f, 70f), TextAnchor.MiddleCenter, "Value");
        value.Color = Showroom.Accent;
        var range = Showroom.Label(rootRect, "", 18, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(200f, 30f), TextAnchor.MiddleCenter, "Range");
        var previous = SmallButton(rootRect, "<", new Vector2(-120f, -100f));
        var next = SmallButton(rootRect, ">", new Vector2(120f, -100f));
        var view = rootRect.GameObject.AddComponent<IntPresenter>();
        view._root = rootRect;
        view._label = value;
        view._secondLabel = range;
        view._previous = previous;
        view._next = next;
        // The listeners are bound to this view's own methods, so the view has to be created before
        // the buttons can be wired.
        previous.OnClick.AddPersistentListener(view.Previous, view);
        next.OnClick.AddPersistentListener(view.Next, view);
        return view;
    }

    public static FloatPresenter FloatEditor(RectTransform box)
    {
        var rootRect = Area(box, "Slider Editor");
        var value = Showroom.Label(rootRect, "", 44, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(240f, 60f), TextAnchor.MiddleCenter, "Value");
        value.Color = Showroom.Accent;
        // The slider works from 0 to 1, because the editor is built before any particular mod,
        // with its own range, is presented.
        var slider = DefaultControls.CreateSlider(rootRect, 0f, 1f, 0f, "Amount");
        Place(slider.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -170f));
        slider.RectTransform.SizeDelta = new Vector2(300f, 24f);
        var view = rootRect.GameObject.AddComponent<FloatPresenter>();
        view._label = value;
        view._slider = slider;
        return view;
    }

    /// <summary>The gear-ratio graph: rpm up the side, speed along the bottom, one line per gear, a slider and the gear stepper.</summary>
    public static GearboxPresenter GearboxEditor(RectTransform box)
    {
        var rootRect = Area(box, "Gearbox Editor");
        var plot = DefaultControls.CreateRect("Graph", rootRect, new Vector2(300f, 200f));
        // The plot is shifted 22 right to leave room for the rpm scale: it spans -128 to 172 about
        // the box's middle, and the 70-wide scale ends at -130. Both start 50 down and are 200
        // high, so the scale's labels line up with the plot; move or resize them together.
        Place(plot, new Vector2(0.5f, 1f), new Vector2(22f, -50f));
        plot.GameObject.AddComponent<Image>().Color = GraphBack;
        var lines = DefaultControls.CreateRect("Lines", plot, Vector2.Zero);
        lines.Stretch();
        var rpm = DefaultControls.CreateRect("Rpm Scale", rootRect, new Vector2(70f, 200f));
        Place(rpm, new Vector2(0.5f, 1f), new Vector2(-165f, -50f));
        // k / 2f gives 0, 0.5 and 1, so the labels go to the bottom, middle and top of the scale;
        // whole-number division would give 0, 0 and 1. The pivot, moved to the middle of the right
        // edge, centres each label on its height.
        for (int k = 0; k < 3; k++)
            Showroom.Label(rpm, "", 12, new Vector2(1f, k / 2f), Vector2.Zero, new Vector2(70f, 18f), TextAnchor.MiddleRight, "Rpm").RectTransform.Pivot = new Vector2(1f, 0.5f);
        var speed = DefaultControls.CreateRect("Speed Scale", rootRect, new Vector2(300f, 18f));
        // Has the plot's width and sideways shift, so the three labels stand under its left end,
        // middle and right end. The plot ends 250 down, which leaves a gap of 4.
        Place(speed, new Vector2(0.5f, 1f), new Vector2(22f, -254f));
        for (int k = 0; k < 3; k++)
            Showroom.Label(speed, "", 12, new Vector2(k / 2f, 0.5f), Vector2.Zero, new Vector2(90f, 18f), TextAnchor.MiddleCenter, "Speed");
        var gear = Showroom.Label(rootRect, "", 18, new Vector2(0.5f, 1f), new Vector2(0f, -284f), new Vector2(200f, 26f), TextAnchor.MiddleCenter, "Gear");
        gear.Color = Showroom.Accent;
        var previous = SmallButton(rootRect, "<", new Vector2(-150f, -286f));
        var next = SmallButton(rootRect, ">", new Vector2(150f, -286f));
        var slider = DefaultControls.CreateSlider(rootRect, 0f, 1f, 0.5f, "Ratio");
        Place(slider.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -336f));
        slider.RectTransform.SizeDelta = new Vector2(300f, 22f);
        var view = rootRect.GameObject.AddComponent<GearboxPresenter>();
        // The line fills its parent, so the lines of different gears share one coordinate area and
        // can be compared directly.
        view._lineTemplate = new Prefab("Gear Line", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.Stretch();
            go.AddComponent<UILine>().width = 3f;
        });
        // The presenter gets the three containers and not the single labels, so it knows the rpm
        // and speed texts only as children; their number and order are part of the contract.
        view._linesContent = lines;
        view._rpmContent = rpm;
        view._speedContent = speed;
        view._slider = slider;
        view._gearLabel = gear;
        view._defaultColor = new Color(0.8f, 0.82f, 0.88f, 1f);
        view._selectedColor = new Color(1f, 0.3f, 0.2f, 1f);
        previous.OnClick.AddPersistentListener(view.Previous, view);
        next.OnClick.AddPersistentListener(view.Next, view);
        return view;
    }

    /// <summary>A graph of a shared curve against its stock shape, with its figure below.</summary>
    public static (AnimationCurveDisplay Display, Text Figure) CurveGraph(Transform parent, string title, Vector2 offset)
    {
        var panel = DefaultControls.CreateRect(title + " Graph", parent, new Vector2(300f, 190f));
        Place(panel, new Vector2(0f, 1f), offset);
        // Place has just set a top-centre pivot, so this has to follow it. With the pivot at the
        // top-left, the offset names the panel's corner; otherwise half its width, 150, would hang
        // to the left of that point.
        panel.Pivot = new Vector2(0f, 1f);
        Showroom.Label(panel, title, 18, new Vector2(0f, 1f), Vector2.Zero, new Vector2(200f, 24f), TextAnchor.UpperLeft, "Title");
        var plot = DefaultControls.CreateRect("Plot", panel, new Vector2(300f, 130f));
        // The plot starts below the 24-high title and ends 158 down; in the 190-high panel that
        // leaves room for the figure along the bottom edge.
        Place(plot, new Vector2(0f, 1f), new Vector2(0f, -28f));
        plot.Pivot = new Vector2(0f, 1f);
        plot.GameObject.AddComponent<Image>().Color = GraphBack;
        // The stock line is made before the current one, so where the two curves coincide the
        // wider accent line is drawn on top.
        var stock = Line(plot, "Stock", StockLine, 2f);
        var current = Line(plot, "Current", Showroom.Accent, 3f);
        var figure = Showroom.Label(panel, "", 18, new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(300f, 26f), TextAnchor.LowerLeft, "Figure");
        var display = plot.GameObject.AddComponent<AnimationCurveDisplay>();
        display._currentLine = current;
        display._previousLine = stock;
        return (display, figure);
    }

    private static UILine Line(Transform plot, string name, Color color, float width)
    {
        var rt = DefaultControls.CreateRect(name, plot, Vector2.Zero);
        // Stretching both lines over the plot gives them the same area, which makes the two curves
        // comparable point by point.
        rt.Stretch();
        var line = rt.GameObject.AddComponent<UILine>();
        line.Color = color;
        line.width = width;
        return line;
    }

    public static Button SmallButton(Transform parent, string label, Vector2 offset)
    {
        var button = DefaultControls.CreateButton(parent, label, label + " Button");
        button.RectTransform.SizeDelta = new Vector2(56f, 40f);
        // Place sets the anchors, pivot and offset but not the size, so the 56 by 40 set above
        // stays. The offset gives the button's top centre, which is why mirrored x values put a
        // pair evenly on either side.
        Place(button.RectTransform, new Vector2(0.5f, 1f), offset);
        button.GetComponentInChildren<Text>()!.FontSize = 20;
        return button;
    }

    // An editor's area inside the shared box, below the title.
    private static RectTransform Area(RectTransform box, string name)
    {
        var rt = DefaultControls.CreateRect(name, box, Vector2.Zero);
        // Every area covers the whole box, so the editors lie on top of one another and are meant
        // to be shown one at a time. Their controls start about 50 down to keep clear of the
        // title.
        rt.Stretch();
        return rt;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 offset)
    {
        // With both anchors on one point, the element keeps its own size whatever the parent's.
        // The pivot at the top centre makes a negative y the distance down to the element's top
        // edge: with an offset of -56 the 230-high colour wheel covers 56 to 286.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = offset;
    }
}
