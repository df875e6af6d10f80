/*
 * Shows five telemetry values as text and refreshes them on each Update. Create builds the canvas,
 * panel and lines, then points the references at the shared variables of a DrivingTelemetry, so
 * the car and the read-out meet only in those variables. In Update, Show rounds each number
 * through its Labels table and writes the cached string, while the gear is already a string and is
 * copied as it is.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>The driving read-out in a corner of the screen: speed, engine speed, gear, torque and power from the telemetry.</summary>
public sealed class DrivingHud : Behaviour
{
    /// <summary>
    /// Until Create replaces them, these references hold their own defaults instead of shared
    /// variables, so Update can also run on a bare component.
    /// </summary>
    internal Reference<float> _speed = new();
    internal Reference<float> _rpm = new();
    internal Reference<string> _gearString = new("");
    internal Reference<float> _torque = new();
    internal Reference<float> _power = new();
    internal Text? _speedText;
    internal Text? _rpmText;
    internal Text? _gearText;
    internal Text? _torqueText;
    internal Text? _powerText;

    // Numbers are shown rounded (rpm to tens); each label is made once, so the read-out allocates only while it warms up.
    private readonly Labels _speedLabels = new(0, 600, 1, " km/h");
    /// <summary>
    /// The bounds limit the cache, not the display: 0 to 12000 in tens takes 1201 slots, both ends
    /// included. Each min has to be a multiple of its step, so that a rounded value lands exactly
    /// on a slot.
    /// </summary>
    private readonly Labels _rpmLabels = new(0, 12000, 10, " rpm");
    private readonly Labels _torqueLabels = new(-4000, 4000, 10, " N m");
    private readonly Labels _powerLabels = new(-2000, 2000, 1, " kW");

    /// <summary>The speed the read-out shows, km/h.</summary>
    public int ShownSpeed { get; private set; }

    protected internal override void Update()
    {
        // Show returns the rounded number even when the text is missing, so ShownSpeed stays
        // current without a speed line.
        ShownSpeed = Show(_speedText, _speedLabels, _speed.Value);
        Show(_rpmText, _rpmLabels, _rpm.Value);
        Show(_torqueText, _torqueLabels, _torque.Value);
        Show(_powerText, _powerLabels, _power.Value);
        if (_gearText is not null) _gearText.Value = _gearString.Value;
    }

    private static int Show(Text? text, Labels labels, float value)
    {
        int shown = labels.Round(value);
        if (text is not null) text.Value = labels.For(shown);
        return shown;
    }

    /// <summary>Builds the read-out's canvas in the lower right corner, fed from the given telemetry.</summary>
    public static DrivingHud Create(DrivingTelemetry telemetry)
    {
        var canvas = DefaultControls.CreateCanvas("HUD", sortingOrder: 10);
        var panel = DefaultControls.CreateImage(canvas.Transform, new Vector2(250f, 190f), new Color(0f, 0f, 0f, 0.55f), "Gauges");
        var pr = panel.RectTransform;
        pr.AnchorMin = pr.AnchorMax = pr.Pivot = new Vector2(1f, 0f);
        // Above the replay bar, which takes the bottom 72 pixels when it is open.
        pr.AnchoredPosition = new Vector2(-16f, 88f);

        var hud = canvas.GameObject.AddComponent<DrivingHud>();
        hud._speed = new(telemetry.Speed);
        hud._rpm = new(telemetry.Rpm);
        hud._gearString = new(telemetry.GearString);
        hud._torque = new(telemetry.Torque);
        hud._power = new(telemetry.Power);
        hud._speedText = Line(panel.Transform, "Speed", 34, -8f, 44f);
        // Shares the speed's row, with the same top and height; the right alignment below keeps
        // the two at opposite ends.
        hud._gearText = Line(panel.Transform, "Gear", 34, -8f, 44f);
        hud._gearText.Alignment = TextAnchor.UpperRight;
        hud._rpmText = Line(panel.Transform, "Rpm", 22, -62f, 30f);
        hud._torqueText = Line(panel.Transform, "Torque", 22, -100f, 30f);
        hud._powerText = Line(panel.Transform, "Power", 22, -138f, 30f);
        return hud;
    }

    private static Text Line(Transform panel, string name, int fontSize, float top, float height)
    {
        var text = DefaultControls.CreateText(panel, "", fontSize, new Vector2(0f, height), name);
        text.Color = Color.white;
        text.Alignment = TextAnchor.UpperLeft;
        text.RaycastTarget = false;
        var rt = text.RectTransform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        // Offsets count from the panel's top edge, so top is negative: the rpm line, with top -62
        // and height 30, spans -62 to -92. The side insets of 14 leave 222 of the panel's 250
        // units for text.
        rt.OffsetMin = new Vector2(14f, top - height);
        rt.OffsetMax = new Vector2(-14f, top);
        return text;
    }

    private sealed class Labels(int min, int max, int step, string unit)
    {
        private readonly string?[] _made = new string?[(max - min) / step + 1];

        /// <summary>
        /// Rounds to the nearest step with halves away from zero: 3455 rpm is 345.5 steps, which
        /// becomes 346 and then 3460. NaN and infinity give 0, so they do not reach the integer
        /// cast.
        /// </summary>
        public int Round(float value)
            => float.IsFinite(value) ? (int)MathF.Round(value / step, MidpointRounding.AwayFromZero) * step : 0;

        public string For(int value)
        {
            int index = (value - min) / step;
            // The unsigned cast turns a negative index into a huge one, so one comparison catches
            // both ends. A value out of range, such as 610 km/h, still gets its label, but as a
            // new string on each call.
            if ((uint)index >= (uint)_made.Length) return Make(value);
            return _made[index] ??= Make(value);
        }

        private string Make(int value) => value.ToString(CultureInfo.InvariantCulture) + unit;
    }
}
