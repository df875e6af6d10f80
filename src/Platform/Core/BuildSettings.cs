/*
 * Holds the build's scenes in one static list kept sorted by build index. Add drops clashing
 * entries before inserting, and both Find overloads scan the list and return null on no match. A
 * reset hook registered by the static constructor empties it on EngineLoop.Reset.
 */
namespace Platform.Core;

/// <summary>The scenes of the build, by build index and by name.</summary>
public static class BuildSettings
{
    private static readonly List<SceneDefinition> s_scenes = new();

    static BuildSettings() => EngineLoop.AddResetHook(s_scenes.Clear);

    public static IReadOnlyList<SceneDefinition> Scenes => s_scenes;
    /// <summary>
    /// Highest index plus one, not the number of entries: indices 0 and 5 give 6.
    /// </summary>
    public static int SceneCount => s_scenes.Count == 0 ? 0 : s_scenes.Max(s => s.BuildIndex) + 1;

    /// <summary>Adds or replaces a scene; names and build indices are unique.</summary>
    public static void Add(SceneDefinition scene)
    {
        s_scenes.RemoveAll(s => s.Name == scene.Name || s.BuildIndex == scene.BuildIndex);
        s_scenes.Add(scene);
        s_scenes.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    public static void Add(string name, int buildIndex, Action<Scene> build) => Add(new SceneDefinition(name, buildIndex, build));

    public static SceneDefinition? Find(string name)
    {
        foreach (var s in s_scenes) if (s.Name == name) return s;
        return null;
    }

    public static SceneDefinition? Find(int buildIndex)
    {
        foreach (var s in s_scenes) if (s.BuildIndex == buildIndex) return s;
        return null;
    }
}
