/*
 * Next, Previous and Index all go through MoveTo, which publishes the entry's price, its index and
 * whether the cash covers it. Purchase works on the entry at the current index: it takes the price
 * from the cash, adds a new purchase id to the owned list and stores the catalogue id under that
 * purchase id.
 */
using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.Vehicles.Garage;

/// <summary>The dealer's browser and till: shows one catalogue entry at a time and buys it against the shared cash.</summary>
public sealed class DealerManager : Behaviour
{
    internal IntVariable? _selectedPrice;
    internal IntVariable? _cash;
    internal IntVariable? _selectedVehicle;
    internal VehicleCollection? _collection;
    internal ValueList<string>? _purchasedVehiclesList;
    internal GameEvent<int> _onIndexChanged = new();
    internal GameEvent<int> _onPurchase = new();
    internal GameEvent<bool> _isPurchasable = new();
    /// <summary>
    /// -1 means nothing is shown yet, so the first move to 0 counts as a change and raises the
    /// events.
    /// </summary>
    internal int _index = -1;

    private int Count => _collection?.Vehicles.Count ?? 0;

    public int Index
    {
        get => _index;
        set => MoveTo(Math.Clamp(value, 0, Math.Max(Count - 1, 0)));
    }

    public void Next() => MoveTo(Math.Min(_index + 1, Count - 1));

    public void Previous() => MoveTo(Math.Max(_index - 1, 0));

    private void MoveTo(int index)
    {
        // An empty catalogue shows nothing, whatever is asked.
        if (Count == 0 || index == _index) return;
        _index = index;
        var entry = _collection!.Vehicles[index];
        if (_selectedPrice is not null) _selectedPrice.Value = entry.Price;
        _onIndexChanged.Invoke(index);
        _isPurchasable.Invoke((_cash?.Value ?? 0) >= entry.Price);
    }

    public void Purchase()
    {
        if (_index < 0 || _index >= Count) return;
        var entry = _collection!.Vehicles[_index];
        // With no cash value assigned the balance counts as 0.
        int cash = _cash?.Value ?? 0;
        if (cash < entry.Price)
        {
            Log.Error("Not enough cash to purchase this vehicle.", this);
            return;
        }
        if (_cash is not null) _cash.Value = cash - entry.Price;
        // Read before the id is added, so the count equals the new car's position: with two cars
        // owned, 2.
        if (_selectedVehicle is not null) _selectedVehicle.Value = _purchasedVehiclesList?.Count ?? 0;
        var purchaseId = IdGenerator();
        _purchasedVehiclesList?.Add(purchaseId);
        // OwnedCars.EntryOf reads this key to find the car's entry again.
        IPreferenceManager.Instance?.Set(purchaseId + OwnedCars.IdSuffix, entry.Id);
        _onPurchase.Invoke(_index);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Purchased {0} for {1}.", entry.Name, entry.Price), this);
    }

    public string IdGenerator() => OwnedCars.NewPurchaseId();
}
