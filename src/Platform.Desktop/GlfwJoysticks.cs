using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>GLFW's raw joystick functions, for joysticks and wheels that have no gamepad mapping.</summary>
/// <remarks>
/// Raylib reads joysticks only through GLFW's gamepad mappings and links GLFW in without exporting it,
/// so the functions are found through the library's own symbol table. Where that fails (another
/// platform, a stripped build) <see cref="TryLoad"/> returns null and only mapped gamepads are read.
/// </remarks>
internal sealed unsafe class GlfwJoysticks
{
    /// <summary>GLFW's highest joystick id.</summary>
    public const int LastJoystick = 15;

    private static readonly string[] s_names =
        ["glfwJoystickPresent", "glfwJoystickIsGamepad", "glfwGetJoystickAxes", "glfwGetJoystickButtons", "glfwGetJoystickName"];

    private readonly delegate* unmanaged<int, int> _present;
    private readonly delegate* unmanaged<int, int> _isGamepad;
    private readonly delegate* unmanaged<int, int*, float*> _axes;
    private readonly delegate* unmanaged<int, int*, byte*> _buttons;
    private readonly delegate* unmanaged<int, sbyte*> _name;

    private GlfwJoysticks(IReadOnlyDictionary<string, nint> f)
    {
        _present = (delegate* unmanaged<int, int>)f["glfwJoystickPresent"];
        _isGamepad = (delegate* unmanaged<int, int>)f["glfwJoystickIsGamepad"];
        _axes = (delegate* unmanaged<int, int*, float*>)f["glfwGetJoystickAxes"];
        _buttons = (delegate* unmanaged<int, int*, byte*>)f["glfwGetJoystickButtons"];
        _name = (delegate* unmanaged<int, sbyte*>)f["glfwGetJoystickName"];
    }

    /// <summary>The functions of the GLFW inside the loaded Raylib library, or null when they cannot be found.</summary>
    public static GlfwJoysticks? TryLoad()
    {
        var addresses = ResolveAddresses();
        return addresses is null ? null : new GlfwJoysticks(addresses);
    }

    /// <summary>Absolute addresses of the GLFW joystick functions, or null.</summary>
    internal static Dictionary<string, nint>? ResolveAddresses()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var library)
                && !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out library))
                return null;
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out var known)) return null;
            if (!TryFindImage(known, out var path, out var loadAddress)) return null;
            var offsets = ElfSymbols.FindFunctions(path, s_names);
            if (offsets.Count != s_names.Length) return null;
            var result = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var (name, offset) in offsets) result[name] = loadAddress + (nint)offset;
            return result;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException)
        {
            Log.Warning($"Raw joystick input is unavailable: {e.Message}");
            return null;
        }
    }

    public bool IsPresent(int id) => _present(id) != 0;

    /// <summary>True when GLFW knows a gamepad mapping for the joystick (Raylib then reads it as a gamepad).</summary>
    public bool IsGamepad(int id) => _isGamepad(id) != 0;

    public string Name(int id)
    {
        var p = _name(id);
        return p is null ? "Joystick" : Marshal.PtrToStringUTF8((nint)p) ?? "Joystick";
    }

    /// <summary>The joystick's axes, -1..1, empty when it is gone.</summary>
    public ReadOnlySpan<float> Axes(int id)
    {
        int count = 0;
        var p = _axes(id, &count);
        return p is null || count <= 0 ? ReadOnlySpan<float>.Empty : new ReadOnlySpan<float>(p, count);
    }

    /// <summary>The joystick's buttons (hats follow as four buttons each), 1 when pressed.</summary>
    public ReadOnlySpan<byte> Buttons(int id)
    {
        int count = 0;
        var p = _buttons(id, &count);
        return p is null || count <= 0 ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(p, count);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint BaseAddress;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    private static bool TryFindImage(nint address, out string path, out nint loadAddress)
    {
        path = "";
        loadAddress = 0;
        foreach (var libc in (ReadOnlySpan<string>)["libc.so.6", "libdl.so.2"])
        {
            if (!NativeLibrary.TryLoad(libc, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadAddress = info.BaseAddress;
            return path.Length > 0 && loadAddress != 0;
        }
        return false;
    }
}
