namespace Quillmar.Vehicles.Instancer;

/// <summary>Adds child objects to a new car, each keeping its template's local pose.</summary>
public sealed class InstantiateChilds : Behaviour
{
    internal Prefab?[] _templates = [];

    public void Instantiate(GameObject car)
    {
        if (car is null) return;
        foreach (var t in _templates)
            if (t is not null) t.Instantiate(car.Transform.Root);
    }
}
