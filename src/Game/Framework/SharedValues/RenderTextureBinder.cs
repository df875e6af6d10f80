using Platform.Rendering;
using Platform.SharedValues;

/// <summary>Emits a shared render texture.</summary>
public sealed class RenderTextureBinder : ValueBinder<RenderTexture?>
{
    internal RenderTextureVariable? _value;

    protected override EventAsset<RenderTexture?> _event
        => _value?.Changed ?? throw new InvalidOperationException("The render texture binder has no variable.");

    protected override void OnValueChanged() => _onValueChanged.Invoke(_value?.Value);

    /// <summary>Emits the current value now, also while the binder is disabled.</summary>
    public void RaiseEvent() => OnValueChanged();
}
