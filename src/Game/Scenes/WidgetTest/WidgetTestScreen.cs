/*
 * Builds the whole control sampler in one pass: backdrop and title, a column of controls on the
 * left, a scrolling list on the right, then the listeners. The listeners share the status text,
 * where button, toggle, dropdown and input field report, while the slider writes to a number of
 * its own. Wiring comes last because the lambdas capture those texts, which must exist by then.
 * Nothing is kept in static state apart from the two colours, so each Build gives an independent
 * screen.
 */
using Quillmar.UI;
using Platform.UI;

namespace Quillmar.Scenes.WidgetTest;

/// <summary>A screen with one of each interface control, for looking at the toolkit and trying it with mouse, keyboard and pad.</summary>
public static class WidgetTestScreen
{
    private static readonly Color Backdrop = new(0.12f, 0.14f, 0.18f, 1f);
    private static readonly Color PanelColor = new(0.2f, 0.23f, 0.29f, 1f);

    /// <summary>Builds the screen on a new canvas (and an event system when the scene has none) and returns the canvas.</summary>
    public static Canvas Build()
    {
        var events = ScreenCanvas.Events();
        var canvas = ScreenCanvas.Create("Widget Test");
        var root = canvas.Transform;

        // Added first so that it is drawn behind its later siblings.
        DefaultControls.CreatePanel(root, Backdrop, "Backdrop");

        var title = DefaultControls.CreateText(root, "Widget test", 36, new Vector2(600, 50), "Title");
        // Anchor and pivot are both the top-left corner, so the offset reads as 40 to the right
        // and 30 down from the screen's corner.
        ScreenCanvas.Place(title.RectTransform, new Vector2(0, 1), new Vector2(40, -30), new Vector2(0, 1));
        title.Color = ScreenCanvas.Light;

        // Controls in a column on the left.
        var column = DefaultControls.CreateRect("Controls", root, new Vector2(420, 460));
        ScreenCanvas.Place(column, new Vector2(0, 1), new Vector2(40, -100), new Vector2(0, 1));
        column.GameObject.AddComponent<Image>().Color = PanelColor;
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(20, 20, 20, 20);
        layout.Spacing = 18;
        // Rows keep the heights given to them instead of sharing the spare space. The six rows
        // take 232, the five gaps 90 and the padding 40, so 362 of the panel's 460 is used; check
        // this sum before adding a row.
        layout.ChildForceExpandHeight = false;

        var button = DefaultControls.CreateButton(column, "Press me", "Button");
        ScreenCanvas.Height(button.RectTransform, 44);
        var toggle = DefaultControls.CreateToggle(column, "Headlights", true, "Toggle");
        ScreenCanvas.Height(toggle.RectTransform, 26);
        toggle.GetComponentInChildren<Text>()!.Color = ScreenCanvas.Light;

        // The slider and its number need a row object of their own, since the column's layout
        // would otherwise stack them. Inside it they are placed by hand at the left and right
        // ends; 280 and 80 fit the 380 left between the paddings.
        var sliderRow = DefaultControls.CreateRect("Slider Row", column, Vector2.Zero);
        ScreenCanvas.Height(sliderRow, 30);
        var slider = DefaultControls.CreateSlider(sliderRow, 0, 100, 40, "Slider");
        slider.WholeNumbers = true;
        ScreenCanvas.Place(slider.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 0.5f));
        slider.RectTransform.SizeDelta = new Vector2(280, 24);
        // The text repeats the slider's starting value of 40, because the listener below writes it
        // only when the value changes.
        var sliderValue = DefaultControls.CreateText(sliderRow, "40", 18, new Vector2(80, 30), "Slider Value");
        ScreenCanvas.Place(sliderValue.RectTransform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(1, 0.5f));
        sliderValue.Alignment = TextAnchor.MiddleRight;
        sliderValue.Color = ScreenCanvas.Light;

        var dropdown = DefaultControls.CreateDropdown(column, ["Road", "Rally", "Drift", "Time trial"], "Dropdown");
        ScreenCanvas.Height(dropdown.RectTransform, 36);
        var input = DefaultControls.CreateInputField(column, "Driver name...", "InputField");
        ScreenCanvas.Height(input.RectTransform, 36);
        input.CharacterLimit = 16;

        var status = DefaultControls.CreateText(column, "Ready.", 18, Vector2.Zero, "Status");
        ScreenCanvas.Height(status.RectTransform, 60);
        status.Color = ScreenCanvas.Light;

        // A scrolling list on the right.
        var scroll = DefaultControls.CreateScrollView(root, new Vector2(560, 560), "Results");
        ScreenCanvas.Place(scroll.RectTransform, new Vector2(1, 1), new Vector2(-40, -100), new Vector2(1, 1));
        scroll.GetComponent<Image>()!.Color = PanelColor;
        for (int i = 1; i <= 30; i++)
        {
            // Makes up a lap time from the row number: row 7 gives 1:27.259, from 20 + 7 and 7 *
            // 37, and row 30 gives 1:50.110, since 1110 wraps at 1000. The width of 2 pads single
            // digits.
            var row = DefaultControls.CreateText(scroll.Content, $"{i,2}.  Lap {i}   <color=#7FD1FF>1:{20 + i % 40:00}.{i * 37 % 1000:000}</color>", 20, Vector2.Zero, "Row " + i);
            row.Color = ScreenCanvas.Light;
            // Thirty rows of 28 make at least 840, more than the view's 560, so the list has
            // something to scroll.
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 28;
        }

        // Wiring.
        int presses = 0;
        // The count is raised before it is tested, so the first press reads "1 time" and the
        // second "2 times". The captured variable lives on with the listener.
        button.OnClick.AddPersistentListener(() => status.Value = $"Button pressed {++presses} time{(presses == 1 ? "" : "s")}.", status);
        toggle.OnValueChanged.AddPersistentListener(on => status.Value = on ? "Headlights on." : "Headlights off.", status);
        slider.OnValueChanged.AddPersistentListener(v => sliderValue.Value = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture), sliderValue);
        dropdown.OnValueChanged.AddPersistentListener(i => status.Value = "Mode: " + dropdown.Options[i].Text, status);
        // Only a zero-length name counts as missing; a name made of spaces is greeted.
        input.OnEndEdit.AddPersistentListener(name => status.Value = name.Length == 0 ? "No name given." : "Hello, " + name + "!", status);
        // Gives keyboard and pad a control to start from.
        events.FirstSelectedGameObject = button.GameObject;
        return canvas;
    }
}
