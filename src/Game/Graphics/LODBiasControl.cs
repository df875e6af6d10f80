/*
 * Setting LODBias only stores the number; the engine's quality setting changes when UpdateLODBias
 * is called.
 */
using Platform.Rendering;

/// <summary>Sets the engine's level-of-detail bias.</summary>
public sealed class LODBiasControl : Behaviour
{
    internal float _lodBias = 1f;

    public float LODBias
    {
        get => _lodBias;
        set => _lodBias = value;
    }

    public void UpdateLODBias() => QualitySettings.LodBias = _lodBias;
}
