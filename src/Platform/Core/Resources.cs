namespace Platform.Core;

/// <summary>Built-in assets by path: registered in code, or files in the app's Resources folder.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<Object>> s_registered = new(StringComparer.Ordinal);
    private static readonly string[] s_extensions = ["", ".json", ".txt", ".bytes", ".csv", ".png", ".wav", ".ogg"];

    static Resources() => EngineLoop.AddResetHook(s_registered.Clear);

    /// <summary>The folder searched for resource files.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void Register(string path, Func<Object> factory) => s_registered[Normalize(path)] = factory;

    /// <summary>Loads by path without extension; null (with a warning) when nothing is there.</summary>
    public static T? Load<T>(string path) where T : Object
    {
        var key = Normalize(path);
        if (s_registered.TryGetValue(key, out var factory)) return factory() as T;
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(Object))
        {
            if (key.Contains("..")) { Log.Error($"Resource path '{path}' leaves the resources folder."); return null; }
            foreach (var ext in s_extensions)
            {
                var file = Path.Combine(Folder, key + ext);
                if (File.Exists(file)) return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)) as T;
            }
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
