namespace Quillmar.Network.Link;

/// <summary>The templates a client registers so that it can make what the server spawns.</summary>
public sealed class SpawnableTemplates
{
    /// <summary>In order; empty slots are skipped.</summary>
    public Prefab?[] spawnableTemplates = [];
}
