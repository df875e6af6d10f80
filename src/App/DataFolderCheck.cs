using Platform.Core;

namespace Quillmar.App;

/// <summary>Makes sure the data and cache folders exist and take files before anything starts using them.</summary>
public static class DataFolderCheck
{
    private const string ProbeName = ".write-test";

    /// <summary>Creates both folders and writes a probe file in each; false with one line for the player when either fails.</summary>
    public static bool TryPrepare(out string error)
    {
        error = "";
        string folder = "";
        try
        {
            // The getters create the folders; the probe catches folders that exist but refuse files.
            folder = "data";
            Probe(Application.PersistentDataPath);
            folder = "cache";
            Probe(Application.TemporaryCachePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"The game's {folder} folder cannot be created or written: {e.Message} Choose another with --data-dir DIR.";
            return false;
        }
    }

    private static void Probe(string directory)
    {
        var path = Path.Combine(directory, ProbeName);
        File.WriteAllBytes(path, []);
        File.Delete(path);
    }
}
