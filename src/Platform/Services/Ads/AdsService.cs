using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>A local stand-in for a mobile ads service: initialises and serves test ads after configurable delays, on the main thread.</summary>
public static class AdsService
{
    private static readonly List<(double due, Action action)> s_pending = new();
    private static readonly List<Action> s_due = new();
    private static EngineLoop? s_loop;
    private static int s_loadCount;

    static AdsService() => EngineLoop.AddResetHook(Reset);

    private static void Reset()
    {
        s_pending.Clear();
        s_due.Clear();
        s_loop = null;
        s_loadCount = 0;
        IsInitialized = false;
        Settings = new AdsServiceSettings();
        AppStateNotifier.Reset();
        FullScreenAd.Showing = null;
    }

    /// <summary>The behaviour of the service; tests and the desktop host change it.</summary>
    public static AdsServiceSettings Settings { get; set; } = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>Starts the service (call on the main thread); the callback gets a status, or null when initialisation failed.</summary>
    public static void Initialize(Action<AdInitializationStatus?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        bool succeeds = Settings.InitializationSucceeds;
        Schedule(Settings.InitializationDelay, () =>
        {
            if (!succeeds)
            {
                onComplete(null);
                return;
            }
            IsInitialized = true;
            onComplete(new AdInitializationStatus("Local ads service ready."));
        });
    }

    /// <summary>Serves an ad of a kind after the load delay, or a load error as the settings say.</summary>
    internal static void Load<T>(AdKind kind, string unitId, Func<string, T> create, Action<T?, AdError?> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        bool fails = Settings.FailingLoads.Contains(kind);
        string errorText = Settings.LoadErrorText;
        Schedule(Settings.LoadDelay, () =>
        {
            if (!IsInitialized) callback(null, new AdError("The ads service is not initialised."));
            else if (string.IsNullOrWhiteSpace(unitId)) callback(null, new AdError("Invalid ad unit id."));
            else if (fails) callback(null, new AdError(errorText));
            else callback(create($"Local test {kind} ad #{++s_loadCount} for unit {unitId}"), null);
        });
    }

    /// <summary>Real time of the running loop.</summary>
    internal static double Now => Time.UnscaledTime;

    /// <summary>Runs an action on the main thread after the given real seconds.</summary>
    internal static void Schedule(float seconds, Action action)
    {
        EnsureAttached();
        s_pending.Add((Now + Math.Max(0f, seconds), action));
    }

    internal static void EnsureAttached()
    {
        var loop = EngineLoop.RequireCurrent();
        if (s_loop == loop) return;
        s_loop = loop;
        s_pending.Clear();
        loop.AddHook(LoopPhase.AfterUpdate, Tick);
        AppStateNotifier.Attach();
    }

    private static void Tick(float _)
    {
        if (s_pending.Count == 0) return;
        double now = Now;
        for (int i = 0; i < s_pending.Count; i++)
        {
            if (s_pending[i].due > now + 1e-9) continue;
            s_due.Add(s_pending[i].action);
            s_pending.RemoveAt(i--);
        }
        // Callbacks may load again; what they schedule waits for the next frame at the earliest.
        for (int i = 0; i < s_due.Count; i++)
        {
            try { s_due[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
        s_due.Clear();
    }
}
