using Platform.Events;
using Platform.UI;

/// <summary>A button that stays selected within its named group until another member of the group is chosen.</summary>
public sealed class PersistentSelectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // One selected member per group name, shared by every scene for the whole run.
    internal static readonly Dictionary<string, PersistentSelectable?> _selected = new();

    static PersistentSelectable() => EngineLoop.AddResetHook(() => _selected.Clear());

    internal string _group = "";
    internal Image? _image;
    internal Sprite? _defaultSprite;
    internal Sprite? _selectedSprite;
    internal Sprite? _pressedSprite;
    internal bool _startSelected;
    internal GameEvent _onSelected = new();
    internal bool _isSelected;

    public GameEvent OnSelected => _onSelected;

    /// <summary>Whether this member is the selected one of its group.</summary>
    public bool IsSelected => _isSelected;

    protected internal override void Awake()
    {
        OnValidate();
        _image ??= GetComponent<Image>();
        if (_startSelected) Select();
        else Deselect();
    }

    // The running game never validates, so waking checks too: a blank group would be shared by every forgetful member.
    protected internal override void OnValidate()
    {
        if (!string.IsNullOrEmpty(_group)) return;
        _group = "Default";
        Log.Error("Group cannot be empty", this);
    }

    public void Select()
    {
        if (_selected.TryGetValue(_group, out var current) && Object.Exists(current)) current!.Deselect();
        _isSelected = true;
        _selected[_group] = this;
        Show(_selectedSprite);
        _onSelected.Invoke();
    }

    public void Deselect()
    {
        if (_selected.TryGetValue(_group, out var current) && ReferenceEquals(current, this)) _selected[_group] = null;
        _isSelected = false;
        Show(_defaultSprite);
    }

    public void OnPointerDown(PointerEventData eventData) => Show(_pressedSprite);

    public void OnPointerUp(PointerEventData eventData) => Show(_isSelected ? _selectedSprite : _defaultSprite);

    public void OnPointerClick(PointerEventData eventData) => Select();

    private void Show(Sprite? sprite)
    {
        if (_image is not null) _image.Sprite = sprite;
    }
}
