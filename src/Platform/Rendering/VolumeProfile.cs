using Platform.Core;

namespace Platform.Rendering;

/// <summary>The post-processing effects of a volume, in order.</summary>
public sealed class VolumeProfile : Object
{
    private readonly List<VolumeComponent> _components = new();

    public IReadOnlyList<VolumeComponent> Components => _components;

    public T Add<T>() where T : VolumeComponent, new()
    {
        var component = new T();
        _components.Add(component);
        return component;
    }

    /// <summary>The first effect of that type that is active, or null.</summary>
    public T? GetActive<T>() where T : VolumeComponent
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && t.Active) return t;
        return null;
    }
}
