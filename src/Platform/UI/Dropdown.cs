using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>
/// A choice among options (each a text and an optional image): the caption shows the chosen one; a click or submit
/// opens a list built from the template over everything else, and choosing an item sets Value and closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: its text and optional image.</summary>
    [Serializable]
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) => Text = text;
        public OptionData(string text, Sprite? image) { Text = text; Image = image; }
        public OptionData(Sprite? image) => Image = image;

        public string Text { get; set; } = "";
        public Sprite? Image { get; set; }
    }

    /// <summary>Marks the item inside the template and names its parts; the list is made of copies of it.</summary>
    public sealed class DropdownItem : Behaviour, ICancelHandler
    {
        public Text? Text { get; set; }
        public Image? Image { get; set; }
        public Toggle? Toggle { get; set; }
        public RectTransform RectTransform => (RectTransform)Transform;

        public void OnCancel(BaseEventData eventData) => GetComponentInParent<Dropdown>(true)?.Hide();
    }

    /// <summary>Sorting order of the open list, above every ordinary canvas (the fade sits at 999).</summary>
    public const int ListSortingOrder = 30000;

    private readonly GameEvent<int> _onValueChanged = new();
    private List<OptionData> _options = new();
    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;
    private readonly List<DropdownItem> _items = new();

    /// <summary>Raised with the new index whenever the choice changes (not by SetValueWithoutNotify).</summary>
    public GameEvent<int> OnValueChanged => _onValueChanged;

    /// <summary>The inactive list template: a rect holding a content rect with one item carrying a DropdownItem.</summary>
    public RectTransform? Template { get; set; }
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }

    public List<OptionData> Options
    {
        get => _options;
        set { _options = value ?? new List<OptionData>(); RefreshShownValue(); }
    }

    /// <summary>Index of the chosen option, kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _list is not null;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (_value == v) return;
        _value = v;
        RefreshShownValue();
        if (notify) _onValueChanged.Invoke(_value);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _options.Count > 0 && _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (CaptionText is not null) CaptionText.Value = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options) _options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list (a copy of the template on its own top canvas) with one item per option.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || _list is not null || Template is null) return;
        var rootCanvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (rootCanvas is null) return;
        var templateGo = Template.GameObject;
        var itemTemplate = templateGo.GetComponentInChildren<DropdownItem>(true);
        if (itemTemplate is null)
        {
            Log.Error($"The dropdown template of {Name} has no item.", this);
            return;
        }

        _blocker = CreateBlocker(rootCanvas);

        var list = Object.Instantiate(templateGo, Template.Parent, false);
        list.Name = "Dropdown List";
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        list.AddComponent<GraphicRaycaster>();
        list.SetActive(true);
        _list = list;

        var prototype = list.GetComponentInChildren<DropdownItem>(true)!;
        var content = (RectTransform)prototype.Transform.Parent!;
        float itemHeight = prototype.RectTransform.Rect.height;
        var itemStart = prototype.RectTransform.AnchoredPosition;
        _items.Clear();
        for (int i = 0; i < _options.Count; i++)
        {
            var itemGo = Object.Instantiate(prototype.GameObject, content, false);
            itemGo.Name = "Item " + i + ": " + _options[i].Text;
            itemGo.SetActive(true);
            var item = itemGo.GetComponent<DropdownItem>()!;
            item.RectTransform.AnchoredPosition = itemStart - new Vector2(0f, i * itemHeight);
            if (item.Text is not null) item.Text.Value = _options[i].Text;
            if (item.Image is not null)
            {
                item.Image.Sprite = _options[i].Image;
                item.Image.Enabled = _options[i].Image is not null;
            }
            if (item.Toggle is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(i == _value);
                int index = i;
                toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
            }
            _items.Add(item);
        }
        prototype.GameObject.SetActive(false);
        // Up and down walk the items, so the pad cannot wander off to controls behind the open list.
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Toggle is not { } t) continue;
            t.Navigation = new Navigation
            {
                NavigationMode = Navigation.Mode.Explicit,
                SelectOnUp = i > 0 ? _items[i - 1].Toggle : null,
                SelectOnDown = i + 1 < _items.Count ? _items[i + 1].Toggle : null,
            };
        }
        var contentSize = content.SizeDelta;
        content.SizeDelta = new Vector2(contentSize.X, _options.Count * itemHeight);
        FitOnScreen((RectTransform)list.Transform);

        if (_value >= 0 && _value < _items.Count && _items[_value].Toggle is { } chosen) chosen.Select();
    }

    // A list that would run off the bottom of the screen opens upwards, its bottom on the dropdown's top.
    private void FitOnScreen(RectTransform list)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        list.GetWorldCorners(corners);
        if (corners[0].Y >= 0f) return;
        Span<Vector3> own = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(own);
        float shift = own[1].Y - corners[0].Y;
        float scale = list.Parent?.LossyScale.Y is { } s && s != 0f ? s : 1f;
        var ap = list.AnchoredPosition;
        list.AnchoredPosition = new Vector2(ap.X, ap.Y + shift / scale);
    }

    private GameObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new GameObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)blocker.Transform;
        rt.SetParent(rootCanvas.Transform, false);
        rt.Stretch();
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<GraphicRaycaster>();
        var image = blocker.AddComponent<Image>();
        image.Color = Color.clear;
        var button = blocker.AddComponent<Button>();
        button.Navigation = new Navigation { NavigationMode = Navigation.Mode.None };
        button.Transition = TransitionKind.None;
        button.OnClick.AddListener(Hide);
        return blocker;
    }

    private void OnSelectItem(int index)
    {
        if (_list is null) return;
        Value = index;
        Hide();
    }

    /// <summary>Closes the list and gives the selection back to the dropdown.</summary>
    public void Hide()
    {
        if (_list is null) return;
        var list = _list;
        var blocker = _blocker;
        _list = null;
        _blocker = null;
        _items.Clear();
        list.SetActive(false);
        Object.Destroy(list);
        if (blocker is not null)
        {
            blocker.SetActive(false);
            Object.Destroy(blocker);
        }
        if (IsActiveAndEnabled) Select();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected internal override void Start() => RefreshShownValue();
}
