/*
 * Sell checks the spawned car, the selection and the catalogue entry before it changes anything,
 * so a failed check leaves cash and list as they were. The purchase id at the selected position
 * leads to the entry, whose price sets the payment. It then deletes the stored id, raises the sale
 * event, destroys the car, pays out and updates the list and selection.
 */
using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.Vehicles.Garage;

/// <summary>Sells the selected owned car for its resale price; the sale event lets the scene delete what else the car left (mods, livery).</summary>
public sealed class SellVehicle : Behaviour
{
    internal GameObjectVariable? _vehicle;
    internal IntVariable? _cash;
    internal IntVariable? _selectedVehicle;
    internal VehicleCollection? _collection;
    internal ValueList<string>? _purchasedVehiclesList;
    internal GameEvent<GameObject> _onSale = new();

    public void Sell()
    {
        var car = _vehicle?.Value;
        if (!Object.Exists(car))
        {
            Log.Error("Vehicle is null.", this);
            return;
        }
        int selected = _selectedVehicle?.Value ?? 0;
        var owned = _purchasedVehiclesList;
        // A selection outside the owned list would sell nothing the player chose.
        if (owned is null || selected < 0 || selected >= owned.Count)
        {
            Log.Error($"Selected vehicle {selected} is not among the {owned?.Count ?? 0} owned vehicles.", this);
            return;
        }
        var purchaseId = owned[selected];
        var entry = OwnedCars.EntryOf(purchaseId, _collection, out var catalogueId);
        if (entry is null)
        {
            Log.Error("Vehicle with ID " + catalogueId + " not found in collection.", this);
            return;
        }
        int resale = ResalePrice.Of(entry.Price);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Selling {0} for {1}.", entry.Name, resale), this);
        IPreferenceManager.Instance?.DeleteKey(purchaseId + OwnedCars.IdSuffix);
        // Raised before the car is destroyed and its id leaves the list, so listeners can still
        // use the car and look up its purchase id.
        _onSale.Invoke(car!);
        Object.Destroy(car);
        if (_cash is not null) _cash.Value += resale;
        owned.Remove(purchaseId);
        // Selects the car before the sold one: selling position 2 of three selects 1, while
        // selling position 0 or the last car left gives 0.
        if (_selectedVehicle is not null) _selectedVehicle.Value = Math.Clamp(selected - 1, 0, Math.Max(owned.Count - 1, 0));
    }
}
