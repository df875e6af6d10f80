namespace Quillmar.Vehicles.Garage;

/// <summary>The catalogue: entries in catalogue order; an index is a position in it.</summary>
public sealed class VehicleCollection : Object
{
    internal List<VehicleSettings> _vehicles = new();

    public IReadOnlyList<VehicleSettings> Vehicles => _vehicles;

    /// <summary>The first entry with this catalogue id (ordinal), or none.</summary>
    internal VehicleSettings? Find(string? id)
    {
        foreach (var v in _vehicles)
            if (v is not null && string.Equals(v.Id, id, StringComparison.Ordinal)) return v;
        return null;
    }
}
