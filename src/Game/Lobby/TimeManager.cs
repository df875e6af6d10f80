/// <summary>The globe's calendar of days, months and years, running on scaled time while the speed bar is not stopped.</summary>
public sealed class TimeManager : Behaviour
{
    private const int DaysInYear = 365;

    private static int s_dayOfMonth;
    private static int s_dayOfYear;

    internal float LocalHoursOffset;
    internal float TimeScale = 1f;
    internal float Timer;
    internal float _hours;

    static TimeManager() => EngineLoop.AddResetHook(Reset);

    /// <summary>Raised once a day.</summary>
    public static event Action? EventChangeDay;

    public static int Months { get; set; }
    public static int Years { get; set; }

    /// <summary>Number of day changes so far.</summary>
    public static int TotalDays { get; private set; }

    /// <summary>Hours of the current day.</summary>
    public static float Hours { get; set; }

    /// <summary>The day of the year; 0 before the first day change.</summary>
    public static int days => s_dayOfYear;

    public static float ElapsedTime => 0f;

    /// <summary>Day of the month; writing it counts a day change and tells the listeners.</summary>
    public static int Days
    {
        get => s_dayOfMonth;
        set
        {
            s_dayOfMonth = value;
            TotalDays++;
            EventChangeDay?.Invoke();
        }
    }

    public static void Init()
    {
        Days = 1;
        Years = 1;
        Months = 1;
    }

    private static void Reset()
    {
        s_dayOfMonth = 0;
        s_dayOfYear = 0;
        Months = 0;
        Years = 0;
        TotalDays = 0;
        Hours = 0f;
        EventChangeDay = null;
    }

    protected internal override void Update()
    {
        if (SpeedManager.instance is { } bar && bar.CurrenSpeed != SpeedManager.Speed.Stop) CalendarControl(Time.DeltaTime, Time.TimeScale);
    }

    /// <summary>Advances the calendar by a scaled frame time at a time scale.</summary>
    public static void CalendarControl(float dt, float timeScale)
    {
        Hours += dt * timeScale / 24f;
        if (Months == 0)
        {
            Months = 1;
            Years++;
        }
        if (Hours < 24f) return;
        Hours = 0f;
        s_dayOfYear++;
        if (s_dayOfYear > DaysInYear)
        {
            Years++;
            s_dayOfYear = 1;
        }
        var (month, day) = CalendarMath.MonthAndDay(s_dayOfYear);
        Months = month;
        Days = day;
    }
}
