using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Desktop.Audio;

/// <summary>
/// ALSA prints every failed step of a device search straight to stderr (dozens of lines on a machine
/// without a sound card). The sound library finds its device through ALSA, so the game takes over ALSA's
/// error handler and keeps only its own one-line report of a missing device.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const string Library = "libasound.so.2";
    private static bool s_silenced;

    /// <summary>Installs a handler that drops ALSA's messages; false where ALSA is not installed.</summary>
    public static bool Silence()
    {
        if (s_silenced) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Loaded once per process: the sound library's later load gets this same copy, handler and all.
            SetErrorHandler(&Drop);
            s_silenced = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return true;
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the fixed arguments are all it needs to be handed, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
