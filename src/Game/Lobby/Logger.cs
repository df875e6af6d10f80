/// <summary>Logs how long the globe's set-up steps take.</summary>
public static class Logger
{
    internal static float startTimer;

    public static void TimerStart() => startTimer = Time.RealtimeSinceStartup;

    public static void TimerEnd(string label) => Log.Info(label + " :" + (Time.RealtimeSinceStartup - startTimer));
}
