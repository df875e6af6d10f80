namespace Platform.Core;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    /// <summary>True from activation until unload.</summary>
    public bool IsLoaded { get; internal set; }
    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }
    /// <summary>Game time when the scene finished loading.</summary>
    public float LoadedAtTime { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => RootList;
    public int RootCount => RootList.Count;
    public GameObject[] GetRootGameObjects() => RootList.ToArray();

    internal void AddRoot(GameObject go)
    {
        go.SceneInternal = this;
        RootList.Add(go);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
