/*
 * Answers each request with the one configured content reference and leaves the created car as it
 * is.
 */
using Platform.Content;

namespace Quillmar.Vehicles.Instancer;

/// <summary>Always the same car.</summary>
public sealed class DefaultVehicleInstancer : Behaviour, IVehicleFactory
{
    internal ContentReference _asset = new();

    public ContentReference? GetAsset() => _asset;

    public void OnInstantiated(GameObject car) { }
}
