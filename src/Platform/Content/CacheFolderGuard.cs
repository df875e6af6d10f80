namespace Platform.Content;

/// <summary>
/// Keeps cache work inside the cache: a path counts only when it lies under the folder and no folder between them
/// is a link, so a link planted in the cache never leads a copy, a read or a delete somewhere else.
/// </summary>
internal static class CacheFolderGuard
{
    public static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        for (var dir = Path.GetDirectoryName(full); dir is not null && dir.Length > root.Length; dir = Path.GetDirectoryName(dir))
        {
            if (!Directory.Exists(dir) && !File.Exists(dir)) continue;
            if (new DirectoryInfo(dir).LinkTarget is not null) return false;
        }
        return true;
    }
}
