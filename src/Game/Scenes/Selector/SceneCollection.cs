using System.Text.RegularExpressions;
using Platform.Content;
using Quillmar.Network.Link.Content;

/// <summary>The scene catalogue: the selection screen's cards and the online scene ids.</summary>
public sealed partial class SceneCollection : ISceneCollection
{
    internal List<SceneInfo> _scenes = new();

    [GeneratedRegex(@"[^a-zA-Z0-9\-\.]")]
    private static partial Regex InvalidIdCharsRegex();

    /// <summary>Characters an id may not hold.</summary>
    public static Regex InvalidIdChars => InvalidIdCharsRegex();

    public IReadOnlyList<SceneInfo> Scenes => _scenes;

    /// <summary>The first entry with this id (ordinal), or null.</summary>
    public SceneInfo? GetSceneById(string sceneId)
    {
        foreach (var s in _scenes)
            if (string.Equals(s.Id, sceneId, StringComparison.Ordinal)) return s;
        return null;
    }

    public ContentReference? GetById(string id) => GetSceneById(id)?.SceneReference;

    /// <summary>Cleans the ids as an edit of the catalogue does: other characters become "-", runs of "-" one, and "-" or "." at the ends go.</summary>
    public void SanitizeIds()
    {
        foreach (var s in _scenes)
            if (!string.IsNullOrEmpty(s.Id)) s.Id = Sanitize(s.Id);
    }

    internal static string Sanitize(string id)
    {
        string replaced = InvalidIdChars.Replace(id, "-");
        replaced = Regex.Replace(replaced, "-{2,}", "-");
        return replaced.Trim('-', '.');
    }
}
