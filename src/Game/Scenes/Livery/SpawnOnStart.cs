using Quillmar.Vehicles.Instancer;

namespace Quillmar.Scenes;

/// <summary>Spawns the editor's car once the scene is live (the instancer's routines need a live object).</summary>
public sealed class SpawnOnStart : Behaviour
{
    internal VehicleInstancer? _instancer;

    protected internal override void Start() => _instancer?.Instantiate();
}
