using Platform.Rendering;

/// <summary>A list of materials a material mod chooses from.</summary>
public interface IMaterialCollection
{
    Material? this[int index] { get; }

    int Count { get; }
}
