using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>A car's livery as the rest of the game reads and sets it.</summary>
public interface ILivery
{
    /// <summary>The livery's id, the base name of its files (the purchase id).</summary>
    string ID { get; }

    /// <summary>The texture worn, or none; setting wears it.</summary>
    Texture2D? Livery { get; set; }

    /// <summary>True from creation until a texture has been applied.</summary>
    bool Loading { get; }

    /// <summary>Wears the PNG image given as bytes.</summary>
    Task FromBytes(byte[] bytes);
}
