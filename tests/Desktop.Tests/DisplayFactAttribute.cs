namespace Desktop.Tests;

/// <summary>A test that needs a display: skipped when DISPLAY is empty (run it under Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "Needs a display: DISPLAY is empty (run under xvfb-run).";
    }
}
