using Platform.Content;

namespace Quillmar.Content;

/// <summary>Keeps a piece of content loaded for as long as this component lives.</summary>
public sealed class ContentRef : Behaviour
{
    internal ContentReference? _asset;
    private ContentHandle<Object>? _handle;

    protected internal override void Awake()
    {
        if (_asset is not { IsValid: true }) return;
        _handle = ContentSystem.LoadAssetAsync<Object>(_asset.Key);
    }

    protected internal override void OnDestroy()
    {
        if (_handle is { IsValid: true }) _handle.Release();
        _handle = null;
    }
}
