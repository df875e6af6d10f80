using Platform.Core;

namespace Platform.Input;

/// <summary>The attached devices, latched once per frame at the start of the loop.</summary>
public static class InputSystem
{
    private static readonly List<InputDevice> s_devices = new();
    private static readonly List<Action> s_afterDeviceUpdate = new();
    private static int s_frame;

    static InputSystem() => EngineLoop.AddResetHook(() =>
    {
        s_devices.Clear();
        s_afterDeviceUpdate.Clear();
        Keyboard = null;
        Mouse = null;
        s_frame = 0;
        s_attachedTo = null;
    });

    public static IReadOnlyList<InputDevice> Devices => s_devices;
    public static Keyboard? Keyboard { get; private set; }
    public static Mouse? Mouse { get; private set; }

    /// <summary>The gamepad used most recently, else the first one.</summary>
    public static Gamepad? CurrentGamepad => MostRecent<Gamepad>();
    public static Joystick? CurrentJoystick => MostRecent<Joystick>();

    /// <summary>Raised after device changes: a device was added or removed.</summary>
    public static event Action<InputDevice, bool>? DeviceChanged;

    private static readonly Action<float> s_hook = static _ => Update();
    private static EngineLoop? s_attachedTo;

    /// <summary>Latches devices at the start of every frame of this loop; attaching twice is harmless.</summary>
    public static void Attach(EngineLoop loop)
    {
        if (s_attachedTo == loop) return;
        s_attachedTo = loop;
        loop.AddHook(LoopPhase.Input, s_hook, -1000);
    }

    /// <summary>Runs after every device update (the action layer hooks here).</summary>
    public static void AddAfterUpdate(Action action) => s_afterDeviceUpdate.Add(action);

    public static T AddDevice<T>(T device) where T : InputDevice
    {
        if (s_devices.Contains(device)) return device;
        s_devices.Add(device);
        if (device is Keyboard k && Keyboard is null) Keyboard = k;
        if (device is Mouse m && Mouse is null) Mouse = m;
        DeviceChanged?.Invoke(device, true);
        return device;
    }

    public static void RemoveDevice(InputDevice device)
    {
        if (!s_devices.Remove(device)) return;
        if (device == Keyboard) Keyboard = s_devices.OfType<Keyboard>().FirstOrDefault();
        if (device == Mouse) Mouse = s_devices.OfType<Mouse>().FirstOrDefault();
        DeviceChanged?.Invoke(device, false);
    }

    /// <summary>Latches every device's fed state for this frame.</summary>
    public static void Update()
    {
        s_frame++;
        for (int i = 0; i < s_devices.Count; i++) s_devices[i].Update(s_frame);
        for (int i = 0; i < s_afterDeviceUpdate.Count; i++) s_afterDeviceUpdate[i]();
    }

    /// <summary>Releases every control, as when the window loses focus.</summary>
    public static void ResetAll()
    {
        foreach (var d in s_devices) d.Reset();
    }

    private static T? MostRecent<T>() where T : InputDevice
    {
        T? best = null;
        foreach (var d in s_devices)
            if (d is T t && (best is null || t.LastActivityFrame > best.LastActivityFrame)) best = t;
        return best;
    }
}
