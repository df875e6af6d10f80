using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The root of an interface tree. A screen-space canvas covers the screen (one unit is one pixel on an unscaled canvas,
/// y up from the bottom-left); canvases are drawn in ascending sorting order and the pointer reaches the highest first.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    internal long RegistrationSequence;
    internal int DrawRank;

    /// <summary>Overlay (default) or world space.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher order are drawn later, on top, and take the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; CanvasSystem.MarkOrderDirty(); } }
    }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; CanvasSystem.MarkOrderDirty(); } }
    }

    /// <summary>Screen pixels per canvas unit on a root overlay canvas; a canvas scaler sets it.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0.0001f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The canvas's own rect.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    /// <summary>The top-most canvas of this tree (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The order this canvas draws at: its own when it is a root or overrides sorting, else its parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c._overrideSorting && c.ParentCanvas() is { } p) c = p;
            return c._sortingOrder;
        }
    }

    /// <summary>Brings layout and rects of every canvas up to date now, without waiting for the frame.</summary>
    public static void ForceUpdateCanvases() => CanvasSystem.UpdateLayout();

    internal Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    // Roots draw as their own batch; so do nested canvases that sort on their own.
    internal bool IsDrawRoot => RenderMode == CanvasRenderMode.ScreenSpaceOverlay && (_overrideSorting || ParentCanvas() is null);

    protected internal override void OnEnable()
    {
        CanvasSystem.Register(this);
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay && ParentCanvas() is null) UpdateScreenRect();
    }

    protected internal override void OnDisable() => CanvasSystem.Unregister(this);

    // A root overlay canvas spans the screen: centred, scaled by the scale factor, sized in canvas units.
    internal void UpdateScreenRect()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) ScaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        float s = _scaleFactor;
        var rt = RectTransform;
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        var scale = new Vector3(s, s, 1f);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        rt.SetAll(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size, rt.AnchoredPosition);
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        if (rt.Parent is null) { if (rt.LocalPosition != centre) rt.LocalPosition = centre; }
        else if (rt.Position != centre) rt.Position = centre;
    }
}
