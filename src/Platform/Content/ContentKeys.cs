namespace Platform.Content;

/// <summary>Rules for keys and bundle names: content is addressed by catalog keys, never by file paths.</summary>
public static class ContentKeys
{
    /// <summary>True for text that names a file or folder rather than a catalog key.</summary>
    public static bool LooksLikePath(string key)
        => key.Contains('/') || key.Contains('\\') || Path.IsPathRooted(key) || key.StartsWith('.');

    /// <summary>True for a relative bundle file name that stays inside its folder.</summary>
    public static bool IsSafeBundleName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
