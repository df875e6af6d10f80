namespace Quillmar.Highway.Shutoko;

/// <summary>An object shown on the minimap by an icon of its kind; of two nested items the one of higher priority shows.</summary>
[ExecutionOrder(100)]
public sealed class MinimapItem : Behaviour
{
    internal int _priority;
    internal int _id;
    internal MinimapItem? _parentItem;

    public int ID => _id;

    public void Register() => Minimap.Instance?.Register(this);

    public void Unregister() => Minimap.Instance?.Unregister(this);

    protected internal override void OnEnable() => Register();

    protected internal override void Start()
    {
        _parentItem = null;
        for (var t = Transform; t is not null && _parentItem is null; t = t.Parent)
            foreach (var other in t.GameObject.GetComponents<MinimapItem>())
                if (other != this) { _parentItem = other; break; }
        if (_parentItem is null) return;
        bool show = _priority > _parentItem._priority;
        _parentItem.Enabled = !show;
        Enabled = show;
    }

    protected internal override void OnDisable()
    {
        if (_parentItem is not null && Object.Exists(_parentItem.GameObject)) _parentItem.Enabled = true;
        Unregister();
    }
}
