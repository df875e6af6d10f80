/*
 * Offers VehicleInstancer the catalogue entry at an index held in a shared reference, read afresh
 * on each request; a null answer sends the instancer on to its next factory.
 */
using Platform.Content;
using Platform.SharedValues;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Instancer;

/// <summary>The catalogue car at a shared index (the dealer's shown car).</summary>
public sealed class VehicleCollectionInstancer : Behaviour, IVehicleFactory
{
    internal VehicleCollection? _collection;
    internal Reference<int> _index = new(0);

    public int Index
    {
        get => _index.Value;
        set => _index.Value = value;
    }

    public ContentReference? GetAsset()
    {
        int i = _index.Value;
        // Index accepts any number, so the range is checked here: with three vehicles, -1 and 3
        // both give null.
        if (_collection is null || i < 0 || i >= _collection.Vehicles.Count) return null;
        return _collection.Vehicles[i].Asset;
    }

    public void OnInstantiated(GameObject car) { }
}
