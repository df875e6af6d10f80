using Platform.Core;

namespace Platform.Input.Actions;

/// <summary>The registry of enabled actions, updated once after every device latch; reset with the engine loop.</summary>
internal static class InputActionUpdater
{
    private static readonly List<InputAction> s_enabled = new();
    private static InputAction[] s_snapshot = new InputAction[32];
    private static bool s_hooked;

    static InputActionUpdater() => EngineLoop.AddResetHook(() =>
    {
        s_enabled.Clear();
        Array.Clear(s_snapshot);
        s_hooked = false;
        UpdateCount = 0;
        ControlReadings.ClearWatchers();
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
        s_enabled.Add(action);
    }

    public static void Remove(InputAction action) => s_enabled.Remove(action);

    private static void Update()
    {
        UpdateCount++;
        double now = Now;
        int count = s_enabled.Count;
        // Listeners may enable or disable actions; this update runs over the ones enabled when it began.
        if (s_snapshot.Length < count) s_snapshot = new InputAction[Math.Max(count, s_snapshot.Length * 2)];
        s_enabled.CopyTo(s_snapshot);
        // Every copy of an action reads the same latched devices: each control is read once for all of them.
        ControlReadings.Begin();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var action = s_snapshot[i];
                s_snapshot[i] = null!;
                if (!action.Enabled) continue;
                try { action.Update(now, UpdateCount); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            ControlReadings.End();
        }
    }
}
