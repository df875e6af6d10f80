using Platform.Core;
using System.Globalization;

namespace Quillmar.App;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>Run headless as the dedicated server.</summary>
    public bool Server { get; private set; }

    /// <summary>Folder for saves and preferences instead of the standard one.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>Quit after this many frames (0 = run until closed).</summary>
    public int Frames { get; private set; }

    /// <summary>The UDP port the server listens on ("-port", 1000..65535); null for the default.</summary>
    public int? Port { get; private set; }

    /// <summary>Admit clients without an authenticator ("-open": local tests and LAN play only).</summary>
    public bool Open { get; private set; }

    /// <summary>Where to save a PNG of the last frame.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Reads the arguments; unknown ones are reported and skipped, a bad value is an error.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--server":
                    options.Server = true;
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, arg, out var dir, out error)) return false;
                    options.DataDirectory = dir;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, arg, out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{text}'.";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "-port":
                    if (!TryValue(args, ref i, arg, out var portText, out error)) return false;
                    if (Quillmar.Link.Utils.ParsePort(portText) is not { } port)
                    {
                        error = $"-port needs a number from 1000 to 65535, not '{portText}'.";
                        return false;
                    }
                    options.Port = port;
                    break;
                case "-open":
                    options.Open = true;
                    break;
                case "-test":
                    // Read by the dedicated server's helpers from the command line itself.
                    if (!TryValue(args, ref i, arg, out _, out error)) return false;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, arg, out var path, out error)) return false;
                    options.ScreenshotPath = path;
                    break;
                default:
                    Log.Warning($"Unknown argument '{arg}' ignored.");
                    break;
            }
        }
        if (options.Server && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; the server has none.";
            return false;
        }
        return true;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, out string value, out string error)
    {
        value = "";
        error = "";
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{name} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }

    public const string Usage = """
        Usage: CarGame [--server [-port N] [-open]] [--data-dir DIR] [--frames N] [--screenshot PATH]
          --server           run the dedicated server headless, without a window
          -port N            the server's UDP port (1000..65535, default 7777)
          -open              admit clients without authentication (local tests and LAN play;
                             with CARGAME_BACKEND_URL set, the backend confirms each player instead)
          --data-dir DIR     keep saves and preferences in DIR
          --frames N         quit after N frames
          --screenshot PATH  save a PNG of the last frame to PATH
        """;
}
