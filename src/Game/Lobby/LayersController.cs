using Platform.UI;

/// <summary>The layer dropdown: picks a layer and follows layer changes made by the keys.</summary>
public sealed class LayersController : Behaviour
{
    internal Dropdown? drop;
    internal List<string> options = new();

    protected internal override void Awake()
    {
        drop?.OnValueChanged.AddListener(OnChange);
        WorldMapManager.EventChangeState += OnChangeState;
    }

    protected internal override void OnDestroy()
    {
        drop?.OnValueChanged.RemoveListener(OnChange);
        WorldMapManager.EventChangeState -= OnChangeState;
    }

    /// <summary>Entries 0 to 8 are the layers of the same number; entry 9 is the climate layer again.</summary>
    public void OnChange(int id)
    {
        var manager = WorldMapManager.instance;
        if (manager is null) return;
        if (id is >= 0 and <= 8) manager.CurrentState = (WorldMapManager.State)id;
        else if (id == 9) manager.CurrentState = WorldMapManager.State.Climat;
    }

    public void OnChangeState()
    {
        if (drop is not null && WorldMapManager.instance is { } manager) drop.Value = (int)manager.CurrentState;
    }
}
