namespace Quillmar.Vehicles.Garage;

/// <summary>The preference keys that hang off a purchase id.</summary>
public static class OwnedCars
{
    public const string IdSuffix = "_id";
    public const string ModsSuffix = "_mods";

    /// <summary>A new purchase id: a random GUID, 36 lower-case characters with hyphens.</summary>
    public static string NewPurchaseId() => Guid.NewGuid().ToString("D");

    /// <summary>The catalogue entry stored for a purchase id; none when no store, no id or not in the catalogue.</summary>
    internal static VehicleSettings? EntryOf(string? purchaseId, VehicleCollection? collection, out string? catalogueId)
    {
        catalogueId = null;
        if (purchaseId is null || IPreferenceManager.Instance is not { } store) return null;
        try
        {
            catalogueId = store.Get<string?>(purchaseId + IdSuffix, null);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error(e.Message);
            return null;
        }
        return collection?.Find(catalogueId);
    }
}
