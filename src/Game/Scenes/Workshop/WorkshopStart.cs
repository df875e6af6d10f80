using Quillmar.Vehicles.Instancer;

namespace Quillmar.Scenes;

/// <summary>Brings the selected car in once the workshop is running, after every step that takes the car is listening.</summary>
public sealed class WorkshopStart : Behaviour
{
    internal VehicleInstancer? _instancer;

    protected internal override void Start() => _instancer?.Instantiate();
}
