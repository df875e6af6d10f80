/// <summary>Removes its object outside the scene editor, except in Windows desktop builds when asked to stay.</summary>
public sealed class EditorOnly : Behaviour
{
    internal bool _keepInWindowsBuilds;

    protected internal override void Start()
    {
        if (Application.IsEditor) return;
        if (_keepInWindowsBuilds && Application.Platform == RuntimePlatform.WindowsPlayer) return;
        Destroy(GameObject);
    }
}
