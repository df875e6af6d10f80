/*
 * Follows a spawned car's purchase id to its stored catalogue id, finds that entry and writes its
 * resale price to the shared value: 9,000 gives 7,200. On either error the shared value keeps its
 * former number.
 */
using Platform.SharedValues;

namespace Quillmar.Vehicles.Garage;

/// <summary>Shows what the garage would pay for a spawned owned car.</summary>
public sealed class CalculateRealePrice : Behaviour
{
    internal IntVariable? _resalePrice;
    internal VehicleCollection? _collection;

    public void Calculate(GameObject car)
    {
        var instance = car?.GetComponent<InstanceId>();
        if (instance is null)
        {
            Log.Error("InstanceId is null.", this);
            return;
        }
        var entry = OwnedCars.EntryOf(instance.id, _collection, out var catalogueId);
        if (entry is null)
        {
            Log.Error("Vehicle with ID " + catalogueId + " not found in collection.", this);
            return;
        }
        if (_resalePrice is not null) _resalePrice.Value = ResalePrice.Of(entry.Price);
    }
}
