/// <summary>The base names livery files may have: a purchase id (36-character lower-case GUID), "default", or a plain object name.</summary>
public static class LiveryFileName
{
    public const string Default = "default";

    /// <summary>Whether the id is the lower-case GUID text of a purchase (or "default"); nothing else becomes a path.</summary>
    public static bool IsValidId(string? id)
    {
        if (id is null) return false;
        if (id == Default) return true;
        if (id.Length != 36) return false;
        for (int i = 0; i < 36; i++)
        {
            char c = id[i];
            bool hyphen = i is 8 or 13 or 18 or 23;
            if (hyphen ? c != '-' : !((c >= '0' && c <= '9') || (c >= 'a' && c <= 'f'))) return false;
        }
        return true;
    }

    /// <summary>Whether an object name may stand in as a file name: letters, digits, '-' and '_' only, at most 64.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    /// <summary>The livery folder in the persistent data folder.</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, "Livery");
}
