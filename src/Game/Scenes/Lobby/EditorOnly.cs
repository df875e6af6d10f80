/// <summary>Removes its object outside the scene editor, except in Windows desktop builds when asked to stay.</summary>
public sealed class EditorOnly : Behaviour
{
    internal bool _keepInWindowsBuilds;

    protected internal override void Start()
    {
        if (!Stays(Application.IsEditor, Application.Platform, _keepInWindowsBuilds)) Destroy(GameObject);
    }

    /// <summary>Whether the object stays where the game runs.</summary>
    internal static bool Stays(bool inEditor, RuntimePlatform platform, bool keepInWindowsBuilds)
        => inEditor || (keepInWindowsBuilds && platform == RuntimePlatform.WindowsPlayer);
}
