using Platform.Core;

namespace Platform.Input.Actions;

/// <summary>The registry of enabled actions, updated once after every device latch; reset with the engine loop.</summary>
internal static class InputActionUpdater
{
    private static readonly List<InputAction> s_enabled = new();
    // Beside each enabled action: quiet and untouched in the coming update, so the update passes it by unread.
    private static bool[] s_skip = new bool[32];
    // Enables and disables made while an update walks the list, applied in order once it has finished.
    private static readonly List<(InputAction action, bool add)> s_deferred = new();
    private static bool s_walking;
    private static bool s_hooked;

    static InputActionUpdater() => EngineLoop.AddResetHook(() =>
    {
        foreach (var action in s_enabled) action.UpdaterIndex = -1;
        s_enabled.Clear();
        s_deferred.Clear();
        s_walking = false;
        s_hooked = false;
        UpdateCount = 0;
        ControlReadings.ClearWatchers();
        SharedBindingReading.Clear();
    });

    /// <summary>Input updates run so far; "this frame" for an action means the latest one.</summary>
    public static int UpdateCount { get; private set; }

    /// <summary>Unscaled seconds of the running loop (hold times run on real time, also while the game is paused).</summary>
    public static double Now => EngineLoop.Current?.TimeState.UnscaledTime ?? 0.0;

    public static void Add(InputAction action)
    {
        if (!s_hooked)
        {
            InputSystem.AddAfterUpdate(Update);
            s_hooked = true;
        }
        if (s_walking) s_deferred.Add((action, true));
        else Append(action);
    }

    public static void Remove(InputAction action)
    {
        if (s_walking) s_deferred.Add((action, false));
        else RemoveNow(action);
    }

    private static void Append(InputAction action)
    {
        int i = s_enabled.Count;
        if (s_skip.Length <= i) Array.Resize(ref s_skip, Math.Max(32, s_skip.Length * 2));
        action.UpdaterIndex = i;
        s_enabled.Add(action);
        s_skip[i] = false;
    }

    private static void RemoveNow(InputAction action)
    {
        int i = IndexOf(action);
        if (i < 0) i = s_enabled.IndexOf(action);
        if (i < 0) return;
        action.UpdaterIndex = -1;
        s_enabled.RemoveAt(i);
        Array.Copy(s_skip, i + 1, s_skip, i, s_enabled.Count - i);
        for (int j = i; j < s_enabled.Count; j++) s_enabled[j].UpdaterIndex = j;
    }

    /// <summary>The action's own quiet flag changed; one that wakes ahead of a running walk is updated in it.</summary>
    public static void QuietChanged(InputAction action, bool quiet)
    {
        int i = IndexOf(action);
        if (i >= 0) s_skip[i] = quiet;
    }

    /// <summary>One of the action's controls changed as this update opened.</summary>
    public static void Touched(InputAction action)
    {
        int i = IndexOf(action);
        if (i >= 0) s_skip[i] = false;
    }

    private static int IndexOf(InputAction action)
    {
        int i = action.UpdaterIndex;
        return (uint)i < (uint)s_enabled.Count && ReferenceEquals(s_enabled[i], action) ? i : -1;
    }

    private static void Update()
    {
        UpdateCount++;
        double now = Now;
        // Every copy of an action reads the same latched devices: each control is read once for all of them.
        ControlReadings.Begin();
        // Listeners may enable or disable actions; this update runs over the ones enabled when it began, and the
        // list stays as it is until the walk is over.
        int count = s_enabled.Count;
        s_walking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Most actions rest: find the next one to update in a vectorised search of the flags.
                int next = s_skip.AsSpan(i, count - i).IndexOf(false);
                if (next < 0) break;
                i += next;
                var action = s_enabled[i];
                if (!action.Enabled) continue;
                try { action.Update(now, UpdateCount); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            s_walking = false;
            ControlReadings.End();
            for (int i = 0; i < s_deferred.Count; i++)
            {
                var (action, add) = s_deferred[i];
                if (add) Append(action);
                else RemoveNow(action);
            }
            s_deferred.Clear();
        }
    }
}
