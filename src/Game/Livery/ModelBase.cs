using Platform.Rendering;

/// <summary>A livery layer (and the stack): its kind, its saved record, its list picture and colour, and how it paints.</summary>
public abstract class ModelBase : Behaviour
{
    internal string _id = "";

    /// <summary>Raised when the layer's look changes in a way lists must show (colour, decal, font).</summary>
    public Action? OnChanged;

    /// <summary>The layer kind.</summary>
    public virtual string Id => _id;

    /// <summary>The saved record (get) or applies one (set: the record object or a parsed JSON object).</summary>
    public abstract object? Value { get; set; }

    /// <summary>The picture for layer lists.</summary>
    public virtual Texture2D? Icon => null;

    public virtual Color Color { get; set; } = Color.white;

    /// <summary>Paints the layer into the canvas through the target renderers' slots that hold one of the target materials.</summary>
    public abstract void Render(LiveryCanvas layer, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Material> materials);

    protected void RaiseChanged() => OnChanged?.Invoke();
}
