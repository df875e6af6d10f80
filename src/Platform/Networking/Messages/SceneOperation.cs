namespace Platform.Networking;

/// <summary>What a scene message asks: replace the scene, load one additively, or unload an additive one.</summary>
public enum SceneOperation : byte
{
    Normal = 0,
    LoadAdditive = 1,
    UnloadAdditive = 2,
}
