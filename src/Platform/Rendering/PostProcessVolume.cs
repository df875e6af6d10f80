using Platform.Core;

namespace Platform.Rendering;

/// <summary>A scene's post-processing: the profile whose active effects apply to every camera while the volume is enabled.</summary>
public sealed class PostProcessVolume : Behaviour
{
    private static readonly List<PostProcessVolume> s_volumes = new();

    static PostProcessVolume() => EngineLoop.AddResetHook(s_volumes.Clear);

    public VolumeProfile Profile { get; set; } = new();

    /// <summary>The enabled volume woken last, or null.</summary>
    public static PostProcessVolume? Current => s_volumes.Count > 0 ? s_volumes[^1] : null;

    protected internal override void OnEnable() => s_volumes.Add(this);

    protected internal override void OnDisable() => s_volumes.Remove(this);
}
