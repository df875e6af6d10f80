/*
 * Assembles controls as small trees of objects, each with its components, anchors and cross
 * references set, and returns the main component. CreateRect makes the object for nearly every
 * element; CreateImage, CreateText and CreateLabel add a graphic to it, and the control builders
 * combine these parts and hand them to a Button, Slider, Dropdown and so on. Child names, order,
 * anchors and offsets work together: later siblings draw over earlier ones, and offsets only make
 * sense once the anchors are set. Nothing is kept between calls apart from the shared colours.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Builds the standard controls with their usual parts, sizes and colours, ready to wire (scene builders and tests use it).</summary>
public static class DefaultControls
{
    /// <summary>Colour of control backgrounds.</summary>
    public static readonly Color BackgroundColor = new(1f, 1f, 1f, 1f);
    /// <summary>Colour of labels and typed text.</summary>
    public static readonly Color TextColor = new(0.196f, 0.196f, 0.196f, 1f);
    /// <summary>Colour of tracks and sunken areas.</summary>
    public static readonly Color TrackColor = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Colour of fills, check marks and handles.</summary>
    public static readonly Color AccentColor = new(0.25f, 0.55f, 0.95f, 1f);

    /// <summary>A screen-space canvas with a scaler and a raycaster.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A world-space canvas of a size in canvas units under a parent, each unit that many of the parent's (no scaler, no raycaster: the pointer does not reach it).</summary>
    public static Canvas CreateWorldCanvas(string name, Transform? parent, Vector2 size, float unitScale)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // The cast holds because the object was created with a RectTransform in place of a plain
        // Transform.
        var rt = (RectTransform)go.Transform;
        if (parent is not null) rt.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rt.SizeDelta = size;
        // Scale turns canvas units into parent units: a width of 200 at a unitScale of 0.01 covers
        // 2 units of the parent.
        rt.LocalScale = new Vector3(unitScale, unitScale, unitScale);
        return canvas;
    }

    /// <summary>An event system object.</summary>
    public static EventSystem CreateEventSystem(string name = "EventSystem") => new GameObject(name).AddComponent<EventSystem>();

    /// <summary>An empty element of the given size under a parent.</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        // Passing false keeps the local values instead of preserving the world placement; with no
        // parent the element stays a root.
        if (parent is not null) rt.SetParent(parent, false);
        rt.SizeDelta = size;
        // Centred on its anchors whatever the parent's pivot.
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>An image stretched over its parent.</summary>
    public static Image CreatePanel(Transform parent, Color color, string name = "Panel")
    {
        var rt = CreateRect(name, parent, Vector2.Zero);
        // The zero size above is only a starting value, since Stretch ties the rect to its
        // parent's edges.
        rt.Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image CreateImage(Transform? parent, Vector2 size, Color color, string name = "Image")
    {
        var image = CreateRect(name, parent, size).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text CreateText(Transform? parent, string value, int fontSize = 14, Vector2? size = null, string name = "Text")
    {
        // Only a null size falls back to 160 by 30; CreateLabel passes an explicit zero because it
        // sets the edges itself.
        var text = CreateRect(name, parent, size ?? new Vector2(160f, 30f)).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = TextColor;
        return text;
    }

    /// <summary>A text stretched over its parent with a small inset.</summary>
    private static Text CreateLabel(Transform parent, string value, int fontSize, TextAnchor alignment, string name = "Label")
    {
        var text = CreateText(parent, value, fontSize, Vector2.Zero, name);
        var rt = text.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on the parent's corners, offsets are distances from its edges: inside a
        // 160 by 30 button the label measures 144 by 26.
        rt.OffsetMin = new Vector2(8f, 2f);
        rt.OffsetMax = new Vector2(-8f, -2f);
        text.Alignment = alignment;
        // The pointer passes through the words to the graphic behind them, so the label does not
        // catch clicks meant for the control.
        text.RaycastTarget = false;
        return text;
    }

    public static Button CreateButton(Transform? parent, string label, string name = "Button")
    {
        var rt = CreateRect(name, parent, new Vector2(160f, 30f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = BackgroundColor;
        var button = rt.GameObject.AddComponent<Button>();
        // The image on the button's own object is what the state colours tint, and it also gives
        // the pointer something to hit.
        button.TargetGraphic = image;
        CreateLabel(rt, label, 14, TextAnchor.MiddleCenter, "Text");
        return button;
    }

    public static Toggle CreateToggle(Transform? parent, string label, bool isOn = false, string name = "Toggle")
    {
        var rt = CreateRect(name, parent, new Vector2(160f, 20f));
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var background = CreateImage(rt, new Vector2(20f, 20f), BackgroundColor, "Background");
        var brt = background.RectTransform;
        brt.AnchorMin = new Vector2(0f, 0.5f);
        brt.AnchorMax = new Vector2(0f, 0.5f);
        // Anchored to the middle of the left edge, the 20-unit box is centred at x 10 and so
        // covers 0 to 20.
        brt.AnchoredPosition = new Vector2(10f, 0f);
        var check = CreateImage(brt, new Vector2(12f, 12f), AccentColor, "Checkmark");
        check.RaycastTarget = false;
        var text = CreateText(rt, label, 14, Vector2.Zero, "Label");
        var trt = text.RectTransform;
        trt.AnchorMin = Vector2.Zero;
        trt.AnchorMax = Vector2.One;
        // The text starts 6 units after the 20-unit box and runs to the right edge at full height.
        trt.OffsetMin = new Vector2(26f, 0f);
        trt.OffsetMax = Vector2.Zero;
        // The label catches the pointer too, so a click on the words flips the toggle.
        text.Alignment = TextAnchor.MiddleLeft;
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        // The state goes in after Graphic, so the check mark is already known when the toggle is
        // switched on.
        toggle.IsOn = isOn;
        return toggle;
    }

    public static Slider CreateSlider(Transform? parent, float min = 0f, float max = 1f, float value = 0f, string name = "Slider")
    {
        var rt = CreateRect(name, parent, new Vector2(160f, 20f));
        var slider = rt.GameObject.AddComponent<Slider>();
        var background = CreateImage(rt, Vector2.Zero, TrackColor, "Background");
        var bg = background.RectTransform;
        // The track takes the middle half of the height, 10 of the 20 units; the zero SizeDelta
        // adds nothing to the area between the anchors.
        bg.AnchorMin = new Vector2(0f, 0.25f);
        bg.AnchorMax = new Vector2(1f, 0.75f);
        bg.SizeDelta = Vector2.Zero;

        var fillArea = CreateRect("Fill Area", rt, Vector2.Zero);
        fillArea.AnchorMin = new Vector2(0f, 0.25f);
        fillArea.AnchorMax = new Vector2(1f, 0.75f);
        // The area runs from 5 to 145 in a 160-unit slider. It is deliberately uneven, because the
        // fill is wider than its anchors.
        fillArea.OffsetMin = new Vector2(5f, 0f);
        fillArea.OffsetMax = new Vector2(-15f, 0f);
        var fill = CreateImage(fillArea, Vector2.Zero, AccentColor, "Fill");
        // SizeDelta adds to the anchored width, 5 units on each side. With its anchors across the
        // whole area the fill covers 0 to 150, ending under the centre of the handle at its far
        // right.
        fill.RectTransform.SizeDelta = new Vector2(10f, 0f);
        fill.RaycastTarget = false;

        var handleArea = CreateRect("Handle Slide Area", rt, Vector2.Zero);
        handleArea.AnchorMin = Vector2.Zero;
        handleArea.AnchorMax = Vector2.One;
        // The inset is half the handle's 20-unit width, so its centre travels from 10 to 150 and
        // the handle never sticks out of the slider's ends.
        handleArea.OffsetMin = new Vector2(10f, 0f);
        handleArea.OffsetMax = new Vector2(-10f, 0f);
        var handle = CreateImage(handleArea, new Vector2(20f, 0f), BackgroundColor, "Handle");

        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The limits come before the value, so that 50 on a 0 to 100 slider is measured against
        // its own range and not the default one.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static Scrollbar CreateScrollbar(Transform? parent, bool vertical = true, string name = "Scrollbar")
    {
        // Only the long side changes with the direction; the bar is 20 units thick either way.
        var rt = CreateRect(name, parent, vertical ? new Vector2(20f, 160f) : new Vector2(160f, 20f));
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = TrackColor;
        var scrollbar = rt.GameObject.AddComponent<Scrollbar>();
        var area = CreateRect("Sliding Area", rt, Vector2.Zero);
        area.Stretch();
        // These follow Stretch because they adjust the edges it sets: a 20 by 160 bar leaves the
        // handle an area of 16 by 156.
        area.OffsetMin = new Vector2(2f, 2f);
        area.OffsetMax = new Vector2(-2f, -2f);
        var handle = CreateImage(area, Vector2.Zero, BackgroundColor, "Handle");
        handle.RectTransform.SizeDelta = Vector2.Zero;
        scrollbar.HandleRect = handle.RectTransform;
        scrollbar.TargetGraphic = handle;
        scrollbar.ScrollDirection = vertical ? Scrollbar.Direction.BottomToTop : Scrollbar.Direction.LeftToRight;
        return scrollbar;
    }

    public static Dropdown CreateDropdown(Transform? parent, IEnumerable<string> options, string name = "Dropdown")
    {
        var rt = CreateRect(name, parent, new Vector2(160f, 30f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = BackgroundColor;
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        var caption = CreateLabel(rt, "", 14, TextAnchor.MiddleLeft);
        // Widens the label's right inset to 25 to clear the arrow, which is 12 wide, centred 15
        // from the right edge, and so reaches 21 units in.
        caption.RectTransform.OffsetMax = new Vector2(-25f, -2f);
        var arrow = CreateImage(rt, new Vector2(12f, 12f), TextColor, "Arrow");
        arrow.RectTransform.AnchorMin = new Vector2(1f, 0.5f);
        arrow.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        arrow.RectTransform.AnchoredPosition = new Vector2(-15f, 0f);
        arrow.RaycastTarget = false;

        // The template: a box below the dropdown holding one item; the open list copies it per option.
        var template = CreateRect("Template", rt, new Vector2(0f, 150f));
        // Anchors along the bottom edge and a pivot at the top make the box hang below the
        // dropdown at its full width. The y of 2 lifts it to overlap the dropdown by 2 units, and
        // the height is fixed at 150.
        template.AnchorMin = new Vector2(0f, 0f);
        template.AnchorMax = new Vector2(1f, 0f);
        template.Pivot = new Vector2(0.5f, 1f);
        template.AnchoredPosition = new Vector2(0f, 2f);
        template.SizeDelta = new Vector2(0f, 150f);
        var templateImage = template.GameObject.AddComponent<Image>();
        templateImage.Color = BackgroundColor;
        var scroll = template.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;

        var viewport = CreateRect("Viewport", template, Vector2.Zero);
        viewport.Pivot = new Vector2(0f, 1f);
        viewport.Stretch();
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = CreateRect("Content", viewport, new Vector2(0f, 28f));
        // Pinned to the top with its pivot there, the content grows downwards. Dropdown.Show
        // replaces the height of 28 with option count times item height, for example 5 options of
        // 20 units give 100.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0f, 28f);

        var itemRt = CreateRect("Item", content, new Vector2(0f, 20f));
        // Show reads this item's height and position to place the copies, so with 20 units the
        // third one sits at y -40. A different height here changes the spacing of the whole list.
        itemRt.AnchorMin = new Vector2(0f, 1f);
        itemRt.AnchorMax = new Vector2(1f, 1f);
        itemRt.Pivot = new Vector2(0.5f, 1f);
        itemRt.SizeDelta = new Vector2(0f, 20f);
        itemRt.AnchoredPosition = Vector2.Zero;
        // Created first so that it lies behind the check mark and the label.
        var itemBackground = CreatePanel(itemRt, BackgroundColor, "Item Background");
        var itemCheck = CreateImage(itemRt, new Vector2(12f, 12f), AccentColor, "Item Checkmark");
        itemCheck.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        itemCheck.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        itemCheck.RectTransform.AnchoredPosition = new Vector2(10f, 0f);
        itemCheck.RaycastTarget = false;
        var itemLabel = CreateLabel(itemRt, "Option", 14, TextAnchor.MiddleLeft, "Item Label");
        // The check mark covers 4 to 16 from the left, so the label starts at 20; its right and
        // top insets stay as CreateLabel set them.
        itemLabel.RectTransform.OffsetMin = new Vector2(20f, 1f);
        var itemToggle = itemRt.GameObject.AddComponent<Toggle>();
        itemToggle.TargetGraphic = itemBackground;
        itemToggle.Graphic = itemCheck;
        // Show looks for this component to find the item to copy, and reports an error and opens
        // nothing without it. Its Image is left unset here, so Show skips the option images in the
        // list.
        var item = itemRt.GameObject.AddComponent<Dropdown.DropdownItem>();
        item.Text = itemLabel;
        item.Toggle = itemToggle;

        scroll.Content = content;
        scroll.Viewport = viewport;
        // The template stays hidden for good; Show activates a copy, and searches inactive
        // children to find the item.
        template.GameObject.SetActive(false);

        dropdown.Template = template;
        dropdown.CaptionText = caption;
        // AddOptions refreshes the caption, so CaptionText has to be set first. The first option
        // is then shown, or an empty caption if there are no options.
        dropdown.AddOptions(options);
        return dropdown;
    }

    public static InputField CreateInputField(Transform? parent, string placeholder = "Enter text...", string name = "InputField")
    {
        var rt = CreateRect(name, parent, new Vector2(160f, 30f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = BackgroundColor;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        var hint = CreateLabel(rt, placeholder, 14, TextAnchor.MiddleLeft, "Placeholder");
        // The hint uses the text colour at half opacity, to tell it apart from typed text in the
        // same place.
        hint.Color = new Color(TextColor.r, TextColor.g, TextColor.b, 0.5f);
        var text = CreateLabel(rt, "", 14, TextAnchor.MiddleLeft, "Text");
        // Long input runs on past the edge instead of wrapping onto a second line in this 30-unit
        // box.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.Placeholder = hint;
        field.TextComponent = text;
        return field;
    }

    /// <summary>A vertical scroll view: a masked viewport over a content that grows with its children, and a scrollbar.</summary>
    public static ScrollRect CreateScrollView(Transform? parent, Vector2 size, string name = "Scroll View")
    {
        var rt = CreateRect(name, parent, size);
        var background = rt.GameObject.AddComponent<Image>();
        background.Color = new Color(1f, 1f, 1f, 0.4f);
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var viewport = CreateRect("Viewport", rt, Vector2.Zero);
        viewport.Pivot = new Vector2(0f, 1f);
        viewport.Stretch();
        // Leaves a 20-unit strip on the right for the scrollbar; it must follow Stretch, which
        // sets the same edge.
        viewport.OffsetMax = new Vector2(-20f, 0f);
        viewport.GameObject.AddComponent<RectMask2D>();

        var content = CreateRect("Content", viewport, Vector2.Zero);
        // Anchored and pivoted at the top, the content keeps its top edge in place and extends
        // downwards as the fitter makes it taller.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 2f;
        layout.Padding = new RectOffset(4, 4, 4, 4);
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // The fitter takes the height the layout group reports: three children of 30 units give
        // 90, plus two gaps of 2 and padding of 8, so 102. The width is not fitted and follows the
        // viewport.
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var bar = CreateScrollbar(rt, true, "Scrollbar Vertical");
        var brt = bar.RectTransform;
        brt.AnchorMin = new Vector2(1f, 0f);
        brt.AnchorMax = new Vector2(1f, 1f);
        brt.Pivot = new Vector2(1f, 1f);
        // Replaces the bar's default length of 160: with anchors at both ends of the right edge, a
        // zero height means the full height of the view, and the right-hand pivot keeps the 20
        // units inside it.
        brt.SizeDelta = new Vector2(20f, 0f);
        brt.AnchoredPosition = Vector2.Zero;

        // Callers add their rows under this content, not under the returned object itself.
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.VerticalScrollbar = bar;
        return scroll;
    }
}
