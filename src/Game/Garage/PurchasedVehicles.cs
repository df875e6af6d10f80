namespace Quillmar.Vehicles.Garage;

/// <summary>An older record of owned cars; the owned-car list and the "_id" preferences replaced it.</summary>
public sealed class PurchasedVehicles : Object
{
    internal List<PurchasedVehicleData> _vehicles = new();

    public void Save() { }
}
