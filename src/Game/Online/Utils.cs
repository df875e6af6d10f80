using System.Globalization;

namespace Quillmar.Link;

/// <summary>Reads a dedicated server's "-port" and "-test" from the command line.</summary>
public static class Utils
{
    private static bool? _isTestMode;
    private static Func<string[]> s_arguments = Environment.GetCommandLineArgs;

    static Utils() => EngineLoop.AddResetHook(() =>
    {
        _isTestMode = null;
        s_arguments = Environment.GetCommandLineArgs;
    });

    /// <summary>Replaces the arguments read (tests).</summary>
    internal static void UseArguments(string[] args)
    {
        s_arguments = () => args;
        _isTestMode = null;
    }

    /// <summary>The argument after the first one equal to key; none when the key is last or absent.</summary>
    public static string? ReadCmdArg(string key)
    {
        var args = s_arguments();
        for (int i = 0; i < args.Length; i++)
            if (args[i] == key && i + 1 < args.Length) return args[i + 1];
        return null;
    }

    /// <summary>"-test" followed by true (any case); read once, then kept.</summary>
    public static bool IsTestMode()
    {
        if (_isTestMode is { } known) return known;
        var value = ReadCmdArg("-test");
        _isTestMode = !string.IsNullOrEmpty(value) && value.ToLowerInvariant() == "true";
        return _isTestMode.Value;
    }

    /// <summary>"-port" as a decimal number in 1000..65535, else none.</summary>
    public static int? ReadPortFromCmd()
    {
        var value = ReadCmdArg("-port");
        return value is null ? null : ParsePort(value);
    }

    /// <summary>A port given as text: a plain number from 1000 to 65535, else null.</summary>
    public static int? ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 1000 and <= 65535 ? port : null;
}
