namespace Platform.Rendering;

/// <summary>One post-processing effect of a volume profile, with its active flag.</summary>
public abstract class VolumeComponent
{
    protected VolumeComponent(string name) => Name = name;

    /// <summary>The effect's name ("Bloom", "Vignette", ...).</summary>
    public string Name { get; }

    public bool Active { get; set; } = true;
}
