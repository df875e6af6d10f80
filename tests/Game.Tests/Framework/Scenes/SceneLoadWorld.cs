using System.Text;
using Platform.Content;
using Platform.Testing;
using Quillmar.Utilities;

namespace Game.Tests.Utilities.SceneLoad;

/// <summary>Test scenes by name and index, a content folder, and helpers to find the fade.</summary>
internal static class SceneLoadWorld
{
    /// <summary>Registers empty scenes, each holding one object named after it.</summary>
    public static void RegisterScenes(params (string name, int index)[] scenes)
    {
        foreach (var (name, index) in scenes)
            BuildSettings.Add(name, index, _ => new GameObject(name + " Marker"));
    }

    public static string[] Loaded()
    {
        var names = new string[SceneManager.SceneCount];
        for (int i = 0; i < names.Length; i++) names[i] = SceneManager.GetSceneAt(i).Name;
        return names;
    }

    public static FadeTransition? Fade() => Object.FindFirstObjectByType<FadeTransition>();

    /// <summary>A remote folder with catalog.json and sized bundles; content cached in the world's data folder.</summary>
    public static string UseContent(TestWorld world, long bytesPerFrame, string catalogJson, params (string name, long size)[] bundles)
    {
        var remote = Path.Combine(world.DataDirectory, "remote");
        Directory.CreateDirectory(remote);
        File.WriteAllText(Path.Combine(remote, ContentCatalog.FileName), catalogJson, new UTF8Encoding(false));
        foreach (var (name, size) in bundles) File.WriteAllBytes(Path.Combine(remote, name), new byte[size]);
        ContentSystem.Settings = new ContentSettings
        {
            RemoteLocation = remote,
            CacheFolder = Path.Combine(world.DataDirectory, "cache"),
            BytesPerFrame = bytesPerFrame,
        };
        return remote;
    }

    /// <summary>Builds a component on a new object of the active scene before it wakes.</summary>
    public static T Add<T>(TestWorld world, string name, Action<T> setup, bool persistent = false) where T : Component
        => world.Build(() =>
        {
            var go = new GameObject(name);
            if (persistent) Object.DontDestroyOnLoad(go);
            var c = go.AddComponent<T>();
            setup(c);
            return c;
        });
}
