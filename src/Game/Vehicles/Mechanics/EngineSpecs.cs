namespace Quillmar.Vehicles;

/// <summary>An engine's geometry as a stand-alone data asset; the running engine keeps its own copy.</summary>
public sealed class EngineSpecs : Object
{
    internal float _rodsLength;
    internal int _cylinders;
    internal float _stroke;
    internal float _bore;
    internal float _compressionRatio;
    internal float _volumetricEfficiency;

    public float RodsLength => _rodsLength;

    public int Cylinders => _cylinders;

    public float Stroke => _stroke;

    public float Bore => _bore;

    public float CompressionRatio => _compressionRatio;

    public float VolumetricEfficiency => _volumetricEfficiency;

    /// <summary>Displacement, in the cube of the unit of bore and stroke.</summary>
    public float Volume => _stroke * _bore * _bore * 0.7853982f * _cylinders;
}
