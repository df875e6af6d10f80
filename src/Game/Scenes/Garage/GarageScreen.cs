/*
 * Shows the car's name when the instancer's event calls ShowCar, but polls the resale price in
 * Update, so the two can arrive in either order.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Scenes;

/// <summary>The garage's read-outs of the shown car: its catalogue name and what the garage would pay for it.</summary>
public sealed class GarageScreen : Behaviour
{
    internal VehicleCollection? _collection;
    internal Text? _name;
    internal Text? _resale;
    internal IntVariable? _resalePrice;
    /// <summary>
    /// Null until the first write, so an opening price of 0 still counts as a change and is shown.
    /// </summary>
    private int? _shownResale;

    public void ShowCar(GameObject car)
    {
        // A missing car or InstanceId gives a null id; when the lookup finds no entry, the name
        // goes blank.
        var id = car?.GetComponent<InstanceId>()?.id;
        var entry = OwnedCars.EntryOf(id, _collection, out _);
        if (_name is not null) _name.Value = entry?.Name ?? "";
    }

    protected internal override void Update()
    {
        if (_resale is null || _resalePrice is null || _shownResale == _resalePrice.Value) return;
        _shownResale = _resalePrice.Value;
        _resale.Value = "Sells for " + MoneyText.Format(_resalePrice.Value, CultureInfo.CurrentCulture);
    }
}
