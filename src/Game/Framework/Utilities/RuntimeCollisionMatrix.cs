/// <summary>Changes which layers collide while the game runs.</summary>
public sealed class RuntimeCollisionMatrix : Behaviour
{
    /// <summary>
    /// One setting: whether collisions between two layers are ignored.
    /// </summary>
    [Serializable]
    public record struct LayerPair([property: Layer] int layerA, [property: Layer] int layerB, bool ignore);

    internal bool _auto;
    internal List<LayerPair> _pairs = new();

    public void ApplyMatrix(bool invert)
    {
        // The exclusive or flips each pair when invert is true, so ApplyMatrix(true) sets the
        // opposite of ApplyMatrix(false).
        foreach (var pair in _pairs)
            Platform.Physics.Physics.IgnoreLayerCollision(pair.layerA, pair.layerB, pair.ignore ^ invert);
    }

    protected internal override void Start()
    {
        if (_auto) ApplyMatrix(false);
    }
}
