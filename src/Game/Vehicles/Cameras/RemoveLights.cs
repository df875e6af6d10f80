using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Strips a scene object of its lights.</summary>
public sealed class RemoveLights : Behaviour
{
    /// <summary>Destroys the objects of all active lights under <paramref name="go"/> (itself included).</summary>
    public void Remove(GameObject go)
    {
        if (!Object.Exists(go)) return;
        foreach (var light in go.GetComponentsInChildren<Light>()) Object.Destroy(light.GameObject);
    }
}
