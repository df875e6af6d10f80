namespace Quillmar.Vehicles.Garage;

/// <summary>A catalogue id and a purchase id; kept for older data, read by nothing.</summary>
[Serializable]
public sealed class PurchasedVehicleData
{
    public string id = "";
    public string instanceId = "";
}
