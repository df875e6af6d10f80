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
        }
    }

    public static void End() => s_open = false;

    /// <summary>The strongest reading of the control among the devices; shared within an update when they are all the attached ones.</summary>
    public static Vector2 Read(in InputControlPath path, IReadOnlyList<InputDevice> devices)
    {
        int slot = path.Slot;
        bool shared = s_open && slot > 0 && slot < s_stamps.Length && ReferenceEquals(devices, InputSystem.Devices);
        if (shared && s_stamps[slot] == s_update) return s_values[slot];
        var value = ReadDevices(path, devices);
        if (shared)
        {
            s_stamps[slot] = s_update;
            s_values[slot] = value;
        }
        return value;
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
