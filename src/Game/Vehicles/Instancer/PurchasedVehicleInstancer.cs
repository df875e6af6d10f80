using Platform.Content;
using Platform.SharedValues;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Instancer;

/// <summary>The selected owned car; the new car is tagged with its purchase id.</summary>
public sealed class PurchasedVehicleInstancer : Behaviour, IVehicleFactory
{
    internal VehicleCollection? _collection;
    internal ValueList<string>? _purchased;
    internal Reference<int> _index = new(0);

    // The purchase id whose template was handed out: the car that arrives is that car, whatever is selected by then.
    private string? _spawning;

    public ContentReference? GetAsset()
    {
        _spawning = null;
        int i = _index.Value;
        if (_purchased is null || i < 0 || i >= _purchased.Count) return null;
        var purchaseId = _purchased[i];
        var entry = OwnedCars.EntryOf(purchaseId, _collection, out _);
        if (entry is null) return null;
        _spawning = purchaseId;
        return entry.Asset;
    }

    public void OnInstantiated(GameObject car)
    {
        var id = car.GetComponent<InstanceId>() ?? car.AddComponent<InstanceId>();
        id.id = _spawning ?? "";
    }
}
