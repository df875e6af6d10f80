using Platform.Networking;
using Platform.Physics;
using Platform.Rendering;
using Quillmar.Vehicles.Traffic;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Network;

/// <summary>The network player object of the online scenes: identity, the car choice, the replicated inputs, body and livery, the name label and chat bubble; and the ghost shown meanwhile.</summary>
public static class OnlinePlayerTemplate
{
    public const string Name = "Online Player";

    /// <summary>The template's asset id, the same on every peer.</summary>
    public static readonly uint AssetId = StableHash.Fnv32(Name) | 1;

    public static Prefab Create(VehicleCollection catalogue, Action<GameObject>? onOwnedCar = null) => new(Name, root =>
    {
        var identity = root.AddComponent<NetworkIdentity>();
        identity.AssetId = AssetId;
        var vehicle = root.AddComponent<NetworkVehicle>();
        vehicle._vehicleCollection = catalogue;
        vehicle._ghostVehicle = Ghost;
        root.AddComponent<NetworkCockpit>();
        root.AddComponent<NetworkRigidbody>();
        root.AddComponent<NetworkLivery>();
        Quillmar.Network.Link.UI.PlayerNameTag.AddTo(root, GameValues.Nickname);
        // The car's body carries the replicated pose once the car stands (the network object is its child by then); the ghost has none.
        vehicle._onInstantiated.AddPersistentListener(car =>
        {
            if (car.GetComponent<Rigidbody>() is { } rb && car.GetComponentInChildren<NetworkRigidbody>() is { } replicated) replicated.Rigidbody = rb;
            if (car.GetComponentInChildren<NetworkLivery>() is { } livery) livery.Target = car;
            Quillmar.Network.Link.UI.PlayerNameTag.StandOn(car);
        });
        if (onOwnedCar is not null) vehicle._onInstantiatedOwned.AddPersistentListener(onOwnedCar);
    });

    private static Prefab? s_ghost;

    static OnlinePlayerTemplate() => EngineLoop.AddResetHook(() => s_ghost = null);

    /// <summary>A pale, see-through body shell.</summary>
    public static Prefab Ghost => s_ghost ??= new Prefab("Ghost Car", root =>
    {
        var shell = new GameObject("Shell");
        shell.Transform.SetParent(root.Transform, false);
        shell.AddComponent<MeshFilter>().Mesh = CarMeshes.Body;
        shell.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard")
        {
            Name = "Ghost",
            Color = new Color(0.8f, 0.85f, 1f, 0.35f),
            Transparent = true,
            Blend = BlendMode.Alpha,
        };
    });
}
