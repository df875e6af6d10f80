using Platform.Rendering;
using Platform.SharedValues;

/// <summary>A shared render texture (a camera's picture that images show); a destroyed texture counts as none.</summary>
public sealed class RenderTextureVariable : Variable<RenderTexture?>
{
    public RenderTextureVariable() : this(null) { }

    public RenderTextureVariable(RenderTexture? initial) : base(initial, new RenderTextureEvent()) { }

    public new RenderTextureEvent Changed => (RenderTextureEvent)base.Changed;

    /// <summary>Raised on each change with the new and the previous texture.</summary>
    public RenderTexturePairEvent ChangedWithPair { get; } = new();

    protected override bool AreEqual(RenderTexture? a, RenderTexture? b)
    {
        var x = Object.Exists(a) ? a : null;
        var y = Object.Exists(b) ? b : null;
        return ReferenceEquals(x, y);
    }

    protected override void OnValueChanged(RenderTexture? value, RenderTexture? previous)
        => ChangedWithPair.Raise(new RenderTexturePair(value, previous));
}
