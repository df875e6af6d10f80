using System.Text;
using System.Text.RegularExpressions;

namespace Platform.Core;

/// <summary>
/// Replaces a file in one step: the new bytes go to a temporary beside it (a fresh name, created exclusively so a
/// planted link is never followed), are flushed to the disk, and only then renamed over the old file.
/// </summary>
public static partial class AtomicFile
{
    private const string Suffix = ".tmp";

    /// <summary>For tests of what a failed write leaves: while set, every write to this path fails as on a full disk.</summary>
    internal static string? SimulateFullDiskFor;

    static AtomicFile() => EngineLoop.AddResetHook(() => SimulateFullDiskFor = null);

    /// <summary>A fresh temporary name beside path: "NAME.&lt;16 hex&gt;.tmp".</summary>
    public static string TemporaryPathFor(string path)
        => path + "." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) + Suffix;

    /// <summary>Creates a new temporary for path; it fails rather than open anything that already exists there.</summary>
    public static FileStream CreateTemporary(string path, out string temporaryPath)
    {
        if (SimulateFullDiskFor is { } full && Path.GetFullPath(full) == Path.GetFullPath(path))
            throw new IOException($"No space left on device (simulated) writing '{path}'.");
        temporaryPath = TemporaryPathFor(path);
        return new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
    }

    /// <summary>Flushes the temporary to the disk, closes it and renames it over path (a link at path is replaced, not followed).</summary>
    public static void Commit(FileStream temporary, string temporaryPath, string path)
    {
        try
        {
            temporary.Flush(flushToDisk: true);
            temporary.Dispose();
            File.Move(temporaryPath, path, overwrite: true);
        }
        catch
        {
            temporary.Dispose();
            TryDelete(temporaryPath);
            throw;
        }
    }

    /// <summary>Writes bytes to path through a temporary; on failure the old file stays and the temporary goes.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var stream = CreateTemporary(path, out var temporaryPath);
        try
        {
            stream.Write(bytes);
        }
        catch
        {
            stream.Dispose();
            TryDelete(temporaryPath);
            throw;
        }
        Commit(stream, temporaryPath, path);
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark, through a temporary.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Deletes the temporaries an interrupted write of path left behind (only names this class makes; a link is
    /// removed itself, never followed). Returns how many went.
    /// </summary>
    public static int DeleteOrphans(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path);
        if (!Directory.Exists(directory)) return 0;
        int deleted = 0;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(directory, name + ".*" + Suffix, SearchOption.TopDirectoryOnly))
            {
                var rest = Path.GetFileName(candidate).AsSpan(name.Length);
                if (!OrphanTail().IsMatch(rest)) continue;
                if (TryDelete(candidate)) deleted++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Left-over temporary files beside '{path}' could not be listed: {e.Message}");
        }
        return deleted;
    }

    /// <summary>
    /// Moves a damaged file out of the way as "NAME.damaged-&lt;UTC time&gt;" (with a number added when that name is
    /// taken), so every damaged copy is kept for a look and none overwrites another. Returns the new name.
    /// </summary>
    public static string SetAside(string path)
    {
        var stamp = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            var backup = n == 0 ? stamp : stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(backup) || Directory.Exists(backup)) continue;
            try
            {
                File.Move(path, backup, overwrite: false);
                return backup;
            }
            catch (IOException) when (File.Exists(backup) && n < 1000)
            {
                // Another backup took the name between the check and the move: try the next one.
            }
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^\.[0-9a-f]{16}\.tmp$")]
    private static partial Regex OrphanTail();
}
