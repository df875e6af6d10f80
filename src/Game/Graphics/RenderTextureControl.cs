/*
 * Setting Resolution releases the current texture, makes a new one and hands it to listeners; 0
 * hands them null instead. This component owns the texture and releases it when destroyed.
 */
using Platform.Events;
using Platform.Rendering;

/// <summary>Makes a render texture of a chosen width (height a quarter of it) with the settings of a template.</summary>
public sealed class RenderTextureControl : Behaviour
{
    private const int ResolutionStep = 256;

    internal RenderTexture? _original;
    internal GameEvent<RenderTexture?> _onNewTexture = new();
    internal RenderTexture? _texture;

    public int Resolution
    {
        set
        {
            if (value == 0)
            {
                _texture?.Release();
                _onNewTexture.Invoke(null);
                return;
            }
            if (_original is null) return;
            // A width that is not a multiple of 256 falls back to 256: 300 gives 256 by 64, while
            // 1024 gives 1024 by 256.
            if (value % ResolutionStep != 0) value = ResolutionStep;
            _texture?.Release();
            int height = Math.Max(1, value / 4);
            _texture = _original.CloneSettings(value, height, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}x{2}", _original.Name, value, height));
            _onNewTexture.Invoke(_texture);
        }
    }

    protected internal override void OnDestroy() => _texture?.Release();
}
