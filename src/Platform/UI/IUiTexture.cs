namespace Platform.UI;

/// <summary>A picture the interface can draw; the renderer knows how to bind the concrete texture type.</summary>
public interface IUiTexture
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }
}
