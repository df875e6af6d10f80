using Platform.UI;

/// <summary>Sizes a grid's square cells so its columns fill the viewport's width, once the first frame has laid the viewport out.</summary>
public sealed class DynamicGridSize : Behaviour
{
    internal RectTransform? _viewPort;
    internal GridLayoutGroup? _grid;

    protected internal override void Awake() => _grid ??= GetComponent<GridLayoutGroup>();

    protected internal override void Start() => StartCoroutine(AfterFirstFrame());

    private System.Collections.IEnumerator AfterFirstFrame()
    {
        yield return new WaitForEndOfFrame();
        Apply();
    }

    /// <summary>A fixed column count (the grid's own), cells (c, c) with c = (width - spacing × (columns - 1)) / columns.</summary>
    public void Apply()
    {
        if (_grid is null || _viewPort is null) return;
        int columns = _grid.ConstraintCount;
        _grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        float c = CellSize(_viewPort.Rect.width, _grid.Spacing.X, columns);
        _grid.CellSize = new Vector2(c, c);
    }

    public static float CellSize(float width, float spacing, int columns) => (width - spacing * Math.Max(0, columns - 1)) / columns;
}
