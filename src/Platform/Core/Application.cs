using System.Runtime.InteropServices;

namespace Platform.Core;

/// <summary>The running app: its folders, version, platform, quit and pause notifications.</summary>
public static class Application
{
    public const string CompanyName = "Quillmar";
    public const string ProductName = "CarGame";

    private static string? s_dataDirectory;
    private static string? s_cacheDirectory;

    static Application() => EngineLoop.AddResetHook(() =>
    {
        s_dataDirectory = null;
        s_cacheDirectory = null;
        Paused = null;
        FocusChanged = null;
        Quitting = null;
        TargetFrameRate = -1;
        IsServer = false;
    });

    /// <summary>The app's version text.</summary>
    public static string Version => "0.1.0";

    public static bool IsEditor => false;
    /// <summary>True for the dedicated server, which draws nothing: no frame is gathered and no canvas laid out, drawn or clicked.</summary>
    public static bool IsServer { get; set; }
    public static bool IsDesktop => !IsMobilePlatform;
    public static bool IsMobilePlatform => false;

    public static RuntimePlatform Platform
    {
        get
        {
            if (IsServer) return RuntimePlatform.LinuxServer;
            if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
            if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
            return RuntimePlatform.LinuxPlayer;
        }
    }

    /// <summary>Frames per second the host aims for; -1 for the display's rate.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>$XDG_DATA_HOME/Quillmar/CarGame (else ~/.local/share/...), unless overridden.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var dir = s_dataDirectory ?? Path.Combine(XdgBase("XDG_DATA_HOME", ".local/share"), CompanyName, ProductName);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>$XDG_CACHE_HOME/Quillmar/CarGame (else ~/.cache/...), unless overridden.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            var dir = s_cacheDirectory ?? Path.Combine(XdgBase("XDG_CACHE_HOME", ".cache"), CompanyName, ProductName);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The folder of the app's files that ship with it.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>Overrides the data folder (--data-dir, tests); the cache then lives in its "cache" folder.</summary>
    public static void SetDataDirectory(string? directory)
    {
        s_dataDirectory = directory is null ? null : Path.GetFullPath(directory);
        s_cacheDirectory = s_dataDirectory is null ? null : Path.Combine(s_dataDirectory, "cache");
    }

    private static string XdgBase(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallback);
    }

    public static string OperatingSystemName => RuntimeInformation.OSDescription;

    public static event Action<bool>? Paused;
    public static event Action<bool>? FocusChanged;
    public static event Action? Quitting;

    /// <summary>Opens a web address with the desktop's browser; only http and https addresses are opened.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        if (IsServer) return false;
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { start.FileName = "explorer"; }
            else if (OperatingSystem.IsMacOS()) { start.FileName = "open"; }
            else { start.FileName = "xdg-open"; }
            // One argument, never a shell line: the address cannot turn into a command.
            start.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit()
    {
        var loop = EngineLoop.Current;
        if (loop is not null) loop.QuitRequested = true;
    }

    internal static void RaisePause(bool paused) => Paused?.Invoke(paused);
    internal static void RaiseFocus(bool focused) => FocusChanged?.Invoke(focused);
    internal static void RaiseQuitting() => Quitting?.Invoke();
}
