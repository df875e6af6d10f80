using Platform.Rendering;

/// <summary>One font of a <see cref="TextCollection"/>: its id, the regular, bold, italic and bold-italic files, and a preview.</summary>
public sealed class FontSettings
{
    public string id = "";
    public LiveryFont? font;
    public Texture2D? texture;
}
