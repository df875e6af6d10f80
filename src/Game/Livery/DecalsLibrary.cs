using System.Text.Json;
using Platform.Events;
using Platform.UI;

/// <summary>The decal library: tabs over the collections and a grid of tiles; a tile click emits the entry's add data as compact JSON.</summary>
public sealed class DecalsLibrary : Behaviour
{
    internal int _imagePadding = 16;
    internal MultipleDecalCollections? _collections;
    internal RectTransform? _tabs;
    internal RectTransform? _content;
    internal GameEvent<string> _decalChosen = new();
    internal int _columns = 4;
    internal float _cell = 64f;
    private readonly List<GameObject> _tiles = new();
    private readonly List<Button> _tabButtons = new();

    public BaseDecalCollection[] Collections => _collections?.Collections ?? [];

    /// <summary>The tiles shown now, by key, in order.</summary>
    public IEnumerable<string> TileKeys => _tiles.Select(t => t.Name);

    protected internal override void Start() => DisplayTabs(0);

    public void DisplayTabs(int selected)
    {
        if (_tabs is null) return;
        foreach (var b in _tabButtons) Destroy(b.GameObject);
        _tabButtons.Clear();
        var collections = Collections;
        for (int i = 0; i < collections.Length; i++)
        {
            var collection = collections[i];
            int index = i;
            var tab = DefaultControls.CreateButton(_tabs, collection.Name, collection.Name);
            var rt = tab.RectTransform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(84f, 28f);
            rt.AnchoredPosition = new Vector2(4f + (i % 3) * 88f, -4f - (i / 3) * 32f);
            tab.GetComponentInChildren<Text>()!.FontSize = 14;
            tab.OnClick.AddListener(() => Select(index));
            _tabButtons.Add(tab);
        }
        if (selected >= 0 && selected < collections.Length) Select(selected);
    }

    private void Select(int index)
    {
        for (int i = 0; i < _tabButtons.Count; i++)
            if (_tabButtons[i].GetComponent<Image>() is { } image) image.Color = i == index ? GroupView.Lit : Color.white;
        DisplayCollection(Collections[index]);
    }

    public void DisplayCollection(BaseDecalCollection collection)
    {
        if (_content is null) return;
        foreach (var t in _tiles) Destroy(t);
        _tiles.Clear();
        // A grid on the content lays the tiles out (and may size them to the view); else they are placed here.
        var grid = _content.GetComponent<GridLayoutGroup>();
        int i = 0;
        foreach (var entry in collection)
        {
            var tile = DefaultControls.CreateButton(_content, "", entry.key);
            tile.GameObject.Name = entry.key;
            var rt = tile.RectTransform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(_cell, _cell);
            if (grid is null) rt.AnchoredPosition = new Vector2(4f + (i % _columns) * (_cell + 4f), -4f - (i / _columns) * (_cell + 4f));
            if (tile.GetComponent<Image>() is { } bg) bg.Color = new Color(0.3f, 0.32f, 0.36f, 1f);
            var parent = rt;
            if (grid is not null)
            {
                // The picture keeps its proportions inside the padded tile, whatever size the grid gives the tile.
                parent = DefaultControls.CreateRect("Frame", rt, Vector2.Zero);
                parent.AnchorMin = Vector2.Zero;
                parent.AnchorMax = Vector2.One;
                parent.OffsetMin = new Vector2(_imagePadding / 2f, _imagePadding / 2f);
                parent.OffsetMax = -parent.OffsetMin;
            }
            var imageRect = DefaultControls.CreateRect("Picture", parent, new Vector2(_cell - 8f, _cell - 8f));
            var image = imageRect.GameObject.AddComponent<RawImage>();
            image.Texture = entry.texture;
            if (entry.texture is { } tex && grid is null) imageRect.SizeDelta = AdjustProportions(tex.Width, tex.Height, _cell, _imagePadding / 2);
            else if (entry.texture is { } fitted)
            {
                var fit = imageRect.GameObject.AddComponent<AspectRatioFitter>();
                fit.AspectRatio = fitted.Width / (float)fitted.Height;
                fit.Mode = AspectRatioFitter.AspectMode.FitInParent;
            }
            string data = JsonSerializer.Serialize(entry.value, entry.value.GetType());
            tile.OnClick.AddListener(() => _decalChosen.Invoke(data));
            _tiles.Add(tile.GameObject);
            i++;
        }
    }

    /// <summary>The picture's size in a tile of the given width: the longer side fills the width less the padding on both sides.</summary>
    public static Vector2 AdjustProportions(int width, int height, float parentWidth, int padding)
    {
        float s = parentWidth - 2f * padding;
        return width > height ? new Vector2(s, s * height / width) : new Vector2(s * width / height, s);
    }
}
