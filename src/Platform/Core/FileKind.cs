using System.Runtime.InteropServices;

namespace Platform.Core;

/// <summary>
/// What kind of thing a path names. A loader must only open plain files: opening a named pipe blocks until
/// someone writes to it, and a device never ends.
/// </summary>
public static partial class FileKind
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>True when path names a plain file (links followed); false for a pipe, device, socket, folder or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            // The runtime's own stat shim: its status record starts with two ints, flags and then the mode.
            Span<byte> status = stackalloc byte[256];
            if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0) return false;
            int mode = MemoryMarshal.Read<int>(status[4..]);
            return (mode & TypeMask) == RegularType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte status);
}
