namespace Platform.Input.Actions;

/// <summary>
/// Each control's reading across the attached devices, taken once per input update and shared by every copy
/// of every action that binds it; outside an update (an action enabled mid-frame) controls are read directly.
/// </summary>
internal static class ControlReadings
{
    private static readonly Dictionary<int, int> s_slots = new();
    private static long[] s_stamps = new long[64];
    private static Vector2[] s_values = new Vector2[64];
    // The update in which each control's reading last differed from the reading before it.
    private static long[] s_changed = new long[64];
    // Per control, the enabled actions that read it, and the controls anyone reads; refreshed as each update opens.
    private static List<InputAction>?[] s_watchers = new List<InputAction>?[64];
    private static InputControlPath[] s_watchedPaths = new InputControlPath[64];
    private static readonly List<int> s_watchedSlots = new();
    private static long s_update;
    private static bool s_open;

    /// <summary>The cache slot of a parsed control (1 and up; slots only ever grow, they name a control for good).</summary>
    public static int SlotFor(int key)
    {
        lock (s_slots)
        {
            if (s_slots.TryGetValue(key, out int slot)) return slot;
            slot = s_slots.Count + 1;
            s_slots[key] = slot;
            return slot;
        }
    }

    /// <summary>Opens an update: readings from here on are this update's.</summary>
    public static void Begin()
    {
        s_update++;
        s_open = true;
        int slots;
        lock (s_slots) slots = s_slots.Count + 1;
        if (s_stamps.Length < slots)
        {
            int size = Math.Max(slots, s_stamps.Length * 2);
            Array.Resize(ref s_stamps, size);
            Array.Resize(ref s_values, size);
            Array.Resize(ref s_changed, size);
        }
        TouchWatchers();
    }

    /// <summary>From the next update, tells the action (its Touched stamp) in every update where one of its controls changed.</summary>
    public static void Watch(InputAction action, InputControlPath[] paths)
    {
        foreach (var path in paths)
        {
            int slot = path.Slot;
            if (slot <= 0) continue;
            if (s_watchers.Length <= slot)
            {
                int size = Math.Max(slot + 1, s_watchers.Length * 2);
                Array.Resize(ref s_watchers, size);
                Array.Resize(ref s_watchedPaths, size);
            }
            if (s_watchers[slot] is not { } list)
            {
                s_watchers[slot] = list = new List<InputAction>();
                s_watchedPaths[slot] = path;
                s_watchedSlots.Add(slot);
            }
            if (!list.Contains(action)) list.Add(action);
        }
    }

    public static void Unwatch(InputAction action, InputControlPath[] paths)
    {
        foreach (var path in paths)
            if (path.Slot > 0 && path.Slot < s_watchers.Length) s_watchers[path.Slot]?.Remove(action);
    }

    /// <summary>Forgets every watcher (the engine loop was reset).</summary>
    public static void ClearWatchers()
    {
        foreach (int slot in s_watchedSlots) s_watchers[slot] = null;
        s_watchedSlots.Clear();
    }

    // Each watched control is read once as the update opens; the actions reading one that changed are touched.
    private static void TouchWatchers()
    {
        var devices = InputSystem.Devices;
        for (int i = 0; i < s_watchedSlots.Count; i++)
        {
            int slot = s_watchedSlots[i];
            var watchers = s_watchers[slot]!;
            if (watchers.Count == 0 || slot >= s_stamps.Length) continue;
            long before = s_changed[slot];
            Refresh(slot, ReadDevices(s_watchedPaths[slot], devices));
            if (s_changed[slot] == before) continue;
            for (int w = 0; w < watchers.Count; w++) watchers[w].Touch(s_update);
        }
    }

    public static void End() => s_open = false;

    /// <summary>The open update's number (0 before the first); readings seen in it are stamped with it.</summary>
    public static long CurrentUpdate => s_update;

    /// <summary>True between Begin and End, while readings are shared.</summary>
    public static bool IsOpen => s_open;

    /// <summary>
    /// True when, within an open update, none of the controls has a reading other than the one it had in update
    /// <paramref name="seen"/>; each control is read at most once per update for every caller. False when unsure.
    /// </summary>
    public static bool NoneChangedSince(InputControlPath[] paths, long seen)
    {
        if (!s_open || seen <= 0) return false;
        var devices = InputSystem.Devices;
        for (int i = 0; i < paths.Length; i++)
        {
            int slot = paths[i].Slot;
            if (slot <= 0 || slot >= s_stamps.Length) return false;
            if (s_stamps[slot] != s_update) Refresh(slot, ReadDevices(paths[i], devices));
            if (s_changed[slot] > seen) return false;
        }
        return true;
    }

    /// <summary>The strongest reading of the control among the devices; shared within an update when they are all the attached ones.</summary>
    public static Vector2 Read(in InputControlPath path, IReadOnlyList<InputDevice> devices)
    {
        int slot = path.Slot;
        bool shared = s_open && slot > 0 && slot < s_stamps.Length && ReferenceEquals(devices, InputSystem.Devices);
        if (shared && s_stamps[slot] == s_update) return s_values[slot];
        var value = ReadDevices(path, devices);
        if (shared) Refresh(slot, value);
        return value;
    }

    private static void Refresh(int slot, Vector2 value)
    {
        // A slot read for the first time counts as changed, so nobody skips on a reading never taken.
        if (s_stamps[slot] == 0 || s_values[slot] != value) s_changed[slot] = s_update;
        s_stamps[slot] = s_update;
        s_values[slot] = value;
    }

    private static Vector2 ReadDevices(in InputControlPath path, IReadOnlyList<InputDevice> devices)
    {
        Vector2 best = Vector2.Zero;
        float bestMagnitude = 0f;
        for (int i = 0; i < devices.Count; i++)
        {
            if (!path.TryRead(devices[i], out var v)) continue;
            float m = v.LengthSquared();
            if (m > bestMagnitude) { best = v; bestMagnitude = m; }
        }
        return best;
    }
}
