/*
 * Rewrites the label every frame from the static TimeManager values; day 3, month 2, year 2031
 * reads "Day 3  Month 2  Year 2031".
 */
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>Shows the globe's calendar: day, month and year.</summary>
public sealed class CalendarText : Behaviour
{
    internal Text? _text;

    protected internal override void Update()
    {
        if (_text is not null) _text.Value = Format(TimeManager.Days, TimeManager.Months, TimeManager.Years);
    }

    internal static string Format(int day, int month, int year) => $"Day {day}  Month {month}  Year {year}";
}
