using Platform.Content;

namespace Quillmar.Vehicles.Instancer;

/// <summary>A source of cars for the instancer: the template to create, and the finishing touch on the new car.</summary>
public interface IVehicleFactory
{
    ContentReference? GetAsset();

    void OnInstantiated(GameObject car);
}
