using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>Tells listeners when the app goes to the background or returns to the foreground (from window focus and pause).</summary>
public static class AppStateNotifier
{
    private static Action<AppState>? s_changed;

    /// <summary>The state the app is in now.</summary>
    public static AppState State { get; private set; } = AppState.Foreground;

    /// <summary>Raised on the main thread with the new state whenever the app changes state.</summary>
    public static event Action<AppState> StateChanged
    {
        add
        {
            AdsService.EnsureAttached();
            s_changed += value;
        }
        remove => s_changed -= value;
    }

    internal static void Attach()
    {
        Application.FocusChanged += OnFocus;
        Application.Paused += OnPause;
    }

    internal static void Reset()
    {
        s_changed = null;
        State = AppState.Foreground;
    }

    private static void OnFocus(bool focused) => Change(focused ? AppState.Foreground : AppState.Background);

    private static void OnPause(bool paused) => Change(paused ? AppState.Background : AppState.Foreground);

    // Losing focus and pausing often come together; listeners hear one change, not two.
    private static void Change(AppState state)
    {
        if (state == State) return;
        State = state;
        var loop = EngineLoop.Current;
        if (loop is not null && !loop.Context.IsMainThread)
        {
            loop.Context.Post(_ => Raise(state), null);
            return;
        }
        Raise(state);
    }

    private static void Raise(AppState state)
    {
        if (s_changed is null) return;
        foreach (var listener in s_changed.GetInvocationList())
        {
            try { ((Action<AppState>)listener)(state); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
