/*
 * Shows the stack as a column of buttons and follows it through the group's events. The first
 * GroupModel given to Present is bound for good; later calls only refresh. OnLoaded rebuilds the
 * buttons whenever layers come, go or move, while Refresh updates the existing ones in place. Both
 * rely on _items having the same order as the group's Childs.
 */
using Platform.UI;

/// <summary>The layer list: one button per layer, numbered 001 from the bottom, the selected one lit.</summary>
public sealed class GroupView : IView
{
    internal LiveryPresenter? _presenter;
    internal RectTransform? _content;
    internal bool _initialized;
    internal GroupModel? _group;
    /// <summary>
    /// Item i belongs to layer i of Childs, bottom first.
    /// </summary>
    private readonly List<(Button button, Text label, RawImage icon)> _items = new();

    public static readonly Color Normal = new(0.16f, 0.17f, 0.2f, 0.95f);
    /// <summary>
    /// DecalsLibrary uses this colour for its selected tab too.
    /// </summary>
    public static readonly Color Lit = new(0.98f, 0.72f, 0.12f, 1f);

    public override void Present(ModelBase? model)
    {
        // The flag keeps the listeners from being added twice, which would rebuild the list twice
        // per event.
        if (!_initialized && model is GroupModel group)
        {
            _group = group;
            _initialized = true;
            group.OnAdded.AddListener(_ => OnLoaded());
            group.OnLoaded.AddListener(OnLoaded);
            group.OnRemoved.AddListener(_ => OnLoaded());
            group.OrderChanged.AddListener(OnLoaded);
            OnLoaded();
            return;
        }
        Refresh();
    }

    /// <summary>The item texts, bottom layer first ("001 decal", ...).</summary>
    public IEnumerable<string> ItemTexts => _items.Select(i => i.label.Value);

    /// <summary>
    /// Fixed at three digits or more: index 0 gives "001", index 999 gives "1000".
    /// </summary>
    public static string Number(int index) => (index + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    private void OnLoaded()
    {
        if (_content is null || _group is null) return;
        foreach (var (button, _, _) in _items) Destroy(button.GameObject);
        _items.Clear();
        var layers = _group.Childs;
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            var button = DefaultControls.CreateButton(_content, "", "Layer " + Number(i));
            var rt = button.RectTransform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(200f, 34f);
            // The top layer comes first: of three, index 2 sits at -10 and index 0 at -86. Rows
            // are 34 high with a gap of 4.
            rt.AnchoredPosition = new Vector2(10f, -10f - 38f * (layers.Length - 1 - i));
            var label = button.GetComponentInChildren<Text>()!;
            label.FontSize = 16;
            label.Color = new Color(0.94f, 0.95f, 0.97f, 1f);
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.AnchoredPosition = new Vector2(22f, 0f);
            label.Value = Caption(i, layer);
            var iconRect = DefaultControls.CreateRect("Icon", rt, new Vector2(28f, 28f));
            iconRect.AnchorMin = iconRect.AnchorMax = iconRect.Pivot = new Vector2(0f, 0.5f);
            iconRect.AnchoredPosition = new Vector2(4f, 0f);
            var icon = iconRect.GameObject.AddComponent<RawImage>();
            icon.Texture = layer.Icon;
            icon.Color = layer.Color;
            // The handler holds the layer itself, not its index, so a click still presents the
            // right one after a move.
            button.OnClick.AddListener(() => _presenter?.Present(layer));
            _items.Add((button, label, icon));
        }
        // New buttons have no selection colour until this sets it.
        Refresh();
    }

    /// <summary>
    /// A decal shows its id, a text layer its text in quotes, and any other layer its kind.
    /// </summary>
    private static string Caption(int index, ModelBase layer)
        => "     " + Number(index) + "  " + (layer is DecalModel d ? d.DecalId : layer is TextModel t ? "\"" + t.Text + "\"" : layer.Id);

    private void Refresh()
    {
        if (_group is null) return;
        var layers = _group.Childs;
        var selected = _presenter?.Selected;
        // Bounded by both counts, since a layer switched on or off raises no event here and can
        // make them differ.
        for (int i = 0; i < _items.Count && i < layers.Length; i++)
        {
            var image = _items[i].button.GetComponent<Image>();
            // Compares instances, so a duplicate with equal values is not lit. Without a presenter
            // no item is lit.
            if (image is not null) image.Color = ReferenceEquals(layers[i], selected) ? Lit : Normal;
            _items[i].label.Value = Caption(i, layers[i]);
            _items[i].icon.Texture = layers[i].Icon;
            _items[i].icon.Color = layers[i].Color;
        }
    }

    /// <summary>
    /// Refreshes on every tenth frame only, so an edit can take up to ten frames to show.
    /// </summary>
    protected internal override void Update()
    {
        // Colours and pictures change while the player edits; the list follows.
        if (_items.Count > 0 && Time.FrameCount % 10 == 0) Refresh();
    }
}
