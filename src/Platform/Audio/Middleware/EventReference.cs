namespace Platform.Audio.Middleware;

/// <summary>What a scene stores to name a sound event: its GUID, with its path for people reading the scene.</summary>
public readonly record struct EventReference(Guid Guid, string? Path = null)
{
    /// <summary>True when no event is set.</summary>
    public bool IsNull => Guid == Guid.Empty;

    public override string ToString() => Path ?? Guid.ToString("B");
}
