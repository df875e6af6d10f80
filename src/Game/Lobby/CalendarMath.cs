/// <summary>Months of a common (non-leap) year.</summary>
public static class CalendarMath
{
    private static readonly int[] s_firstDay = [1, 32, 60, 91, 121, 152, 182, 213, 244, 274, 305, 335];

    /// <summary>The month (1..12) and day of the month of a day of the year (1..365).</summary>
    public static (int Month, int Day) MonthAndDay(int dayOfYear)
    {
        int month = 12;
        while (month > 1 && dayOfYear < s_firstDay[month - 1]) month--;
        return (month, dayOfYear - s_firstDay[month - 1] + 1);
    }
}
