namespace Quillmar.Categories.UI;

/// <summary>Collects the objects a screen should show; Finish hands the selection on.</summary>
public sealed class ModelSelector : Behaviour
{
    internal readonly List<Object> _models = new();

    /// <summary>Raised by Finish with the current selection.</summary>
    public Action<Object[]>? OnUpdated { get; set; }

    /// <summary>A copy of the current selection.</summary>
    public Object[] Models => _models.ToArray();

    public void Clear() => _models.Clear();

    public void Select(Object[] models)
    {
        _models.Clear();
        _models.AddRange(models);
    }

    public void SelectComponents(Transform transform)
    {
        _models.Clear();
        AddComponents(transform);
    }

    public void Add(Object[] models) => _models.AddRange(models);

    public void AddComponents(Transform transform)
    {
        foreach (var c in transform.GameObject.Components) _models.Add(c);
    }

    public void Finish() => OnUpdated?.Invoke(Models);
}
