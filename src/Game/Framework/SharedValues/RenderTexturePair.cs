using Platform.Rendering;

/// <summary>Two render textures, as the variable's history event carries them (new, then previous).</summary>
[Serializable]
public readonly record struct RenderTexturePair(RenderTexture? Item1, RenderTexture? Item2);
