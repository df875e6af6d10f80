/// <summary>Shows one menu of a set and hides the others.</summary>
public sealed class MultipleMenus : Behaviour
{
    internal GameObject?[] _menus = [];
    internal GameObject? _defaultMenu;

    protected internal override void Start()
    {
        if (_defaultMenu is not null) ShowMenu(_defaultMenu);
    }

    public void ShowMenu(GameObject? menu)
    {
        foreach (var m in _menus)
            if (m is not null) m.SetActive(ReferenceEquals(m, menu));
    }
}
