using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.Vehicles.Garage;

/// <summary>Tells the garage screen, once when it starts, whether the player owns any car.</summary>
public sealed class HasAnyVehicle : Behaviour
{
    internal ValueList<string>? _list;
    internal GameEvent<bool> _onVehiclesAvailable = new();

    protected internal override void Start() => _onVehiclesAvailable.Invoke(_list is { Count: > 0 });
}
