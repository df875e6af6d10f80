using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Tints the flat sign on its object by a gradient; scenes bind SetColor to a 0..1 value such as the obstacle warning.</summary>
public sealed class SpriteGradientSample : Behaviour
{
    internal Gradient _gradient = new();
    internal Renderer? _sr;

    private readonly MaterialPropertyBlock _block = new();

    protected internal override void Awake() => _sr ??= GetComponent<Renderer>();

    /// <summary>Sets the sign's colour to the gradient's colour at the ratio.</summary>
    public void SetColor(float ratio)
    {
        if (_sr is null) return;
        _block.SetColor("_BaseColor", _gradient.Evaluate(ratio));
        _sr.SetPropertyBlock(_block);
    }
}
