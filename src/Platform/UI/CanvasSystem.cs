using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Runs the interface in the frame: layout and input events in the input phase (after the devices are read), and in the
/// render phase (order 100, after the 3D pass) layout again, fades, and the draw list handed to Renderer.
/// The desktop host sets Renderer (and Clipboard) at start-up; headless runs keep the defaults.
/// </summary>
public static class CanvasSystem
{
    /// <summary>Input-phase order: after the devices (order -1000) and the action layer that follows them.</summary>
    public const int InputOrder = 100;

    /// <summary>Render-phase order: after the 3D pass at order 0.</summary>
    public const int RenderOrder = 100;

    /// <summary>Render-phase order of the world-space canvases' lists: before the 3D pass, which draws them.</summary>
    public const int WorldRenderOrder = -10;

    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Canvas> s_drawRoots = new();
    private static readonly List<GraphicRaycaster> s_raycasters = new();
    private static readonly List<Graphic> s_tweening = new();
    private static readonly DrawList s_drawList = new();
    private static readonly FixedTextMeasurer s_fixedMeasurer = new();
    // A dedicated server has no display or pointer: its canvases are neither laid out, drawn nor clicked.
    private static readonly Action<float> s_inputHook = static _ => { if (!Application.IsServer) OnInput(); };
    private static readonly Action<float> s_renderHook = static _ => { if (!Application.IsServer) OnRender(); };
    private static readonly Action<float> s_worldHook = static _ => { if (!Application.IsServer) BuildWorldDrawLists(); };
    private static readonly List<WorldCanvasDraw> s_worldDraws = new();
    private static readonly List<WorldCanvasDraw> s_spareWorldDraws = new();
    // While a world-space canvas is visited: graphics place themselves in its space, not the window's.
    private static bool s_emitRelative;
    private static Matrix4x4 s_worldToRoot;
    private static EngineLoop? s_attached;
    private static bool s_orderDirty = true;
    private static long s_sequence;
    private static int s_screenWidth, s_screenHeight;
    private static int s_drawCounter;

    static CanvasSystem() => EngineLoop.AddResetHook(() =>
    {
        s_canvases.Clear();
        s_drawRoots.Clear();
        s_raycasters.Clear();
        s_tweening.Clear();
        s_drawList.Clear();
        s_worldDraws.Clear();
        s_spareWorldDraws.Clear();
        s_attached = null;
        s_orderDirty = true;
        Renderer = null;
        Clipboard = new MemoryClipboard();
    });

    /// <summary>Draws the interface; null (the default) builds the draw list without drawing it.</summary>
    public static ICanvasRenderer? Renderer
    {
        get => s_renderer;
        set
        {
            if (ReferenceEquals(s_renderer, value)) return;
            s_renderer = value;
            // Text measured with other fonts must be laid out again.
            s_relayoutAll = true;
        }
    }

    private static ICanvasRenderer? s_renderer;
    private static bool s_relayoutAll;

    /// <summary>The clipboard text fields copy to and paste from; an in-process one by default.</summary>
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Measures text: the renderer's own fonts when it can measure them, else a fixed metric.</summary>
    public static ITextMeasurer TextMeasurer => s_renderer as ITextMeasurer ?? s_fixedMeasurer;

    /// <summary>The draw list of the last render phase.</summary>
    public static DrawList LastDrawList => s_drawList;

    /// <summary>One entry per enabled root world-space canvas, built this frame before the 3D pass.</summary>
    public static IReadOnlyList<WorldCanvasDraw> WorldDraws => s_worldDraws;

    internal static IReadOnlyList<GraphicRaycaster> Raycasters => s_raycasters;

    /// <summary>Hooks the interface into the current loop once; canvases and event systems do it when enabled.</summary>
    internal static void EnsureAttached()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, s_attached)) return;
        s_attached = loop;
        loop.AddHook(LoopPhase.Input, s_inputHook, InputOrder);
        loop.AddHook(LoopPhase.Render, s_renderHook, RenderOrder);
        loop.AddHook(LoopPhase.Render, s_worldHook, WorldRenderOrder);
    }

    internal static void Register(Canvas canvas)
    {
        EnsureAttached();
        if (s_canvases.Contains(canvas)) return;
        canvas.RegistrationSequence = ++s_sequence;
        s_canvases.Add(canvas);
        s_orderDirty = true;
    }

    internal static void Unregister(Canvas canvas)
    {
        s_canvases.Remove(canvas);
        s_orderDirty = true;
    }

    internal static void RegisterRaycaster(GraphicRaycaster r)
    {
        if (!s_raycasters.Contains(r)) s_raycasters.Add(r);
    }

    internal static void UnregisterRaycaster(GraphicRaycaster r) => s_raycasters.Remove(r);

    internal static void MarkOrderDirty() => s_orderDirty = true;

    internal static void AddTween(Graphic g)
    {
        g.Tweening = true;
        if (!s_tweening.Contains(g)) s_tweening.Add(g);
    }

    /// <summary>Sorts the canvases that draw on their own by sorting order (ties: the one enabled first draws first).</summary>
    internal static void RefreshOrder()
    {
        // Reparenting can turn a root into a nested canvas, so the roots are re-read every time; the list is short.
        s_drawRoots.Clear();
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c.IsActiveAndEnabled && c.IsDrawRoot) s_drawRoots.Add(c);
        }
        for (int i = 1; i < s_drawRoots.Count; i++)
        {
            var c = s_drawRoots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, s_drawRoots[j])) { s_drawRoots[j + 1] = s_drawRoots[j]; j--; }
            s_drawRoots[j + 1] = c;
        }
        for (int i = 0; i < s_drawRoots.Count; i++) s_drawRoots[i].DrawRank = i;
        s_orderDirty = false;
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.RegistrationSequence < b.RegistrationSequence;

    /// <summary>Brings canvas rects and layout up to date.</summary>
    public static void UpdateLayout()
    {
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c.IsActiveAndEnabled && c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && c.ParentCanvas() is null) c.UpdateScreenRect();
        }
        if (s_relayoutAll)
        {
            s_relayoutAll = false;
            for (int i = 0; i < s_canvases.Count; i++) LayoutRebuilder.MarkTreeForRebuild(s_canvases[i].RectTransform);
        }
        LayoutGroup.DetectChanges();
        LayoutRebuilder.RebuildPending();
        AspectRatioFitter.UpdateAll();
    }

    private static void OnInput()
    {
        UpdateLayout();
        if (s_orderDirty) RefreshOrder();
        Selectable.RefreshStates();
        EventSystem.Current?.Process();
    }

    private static void OnRender()
    {
        UpdateLayout();
        AdvanceTweens(Time.DeltaTime, Time.UnscaledDeltaTime);
        Selectable.RefreshStates();
        BuildDrawList();
        Renderer?.Draw(s_drawList);
    }

    private static void AdvanceTweens(float dt, float unscaledDt)
    {
        for (int i = s_tweening.Count - 1; i >= 0; i--)
        {
            var g = s_tweening[i];
            if (g.IsDestroyed || !g.AdvanceTween(dt, unscaledDt))
            {
                if (!g.IsDestroyed) g.Tweening = false;
                s_tweening[i] = s_tweening[^1];
                s_tweening.RemoveAt(s_tweening.Count - 1);
            }
        }
    }

    /// <summary>Builds the draw list of every screen-space canvas now (the render phase does this each frame).</summary>
    public static DrawList BuildDrawList()
    {
        RefreshOrder();
        s_screenWidth = Screen.Width;
        s_screenHeight = Screen.Height;
        var list = s_drawList;
        list.Clear();
        list.ScreenWidth = s_screenWidth;
        list.ScreenHeight = s_screenHeight;
        s_drawCounter = 0;
        for (int i = 0; i < s_drawRoots.Count; i++)
        {
            var canvas = s_drawRoots[i];
            Visit(list, canvas.RectTransform, 1f, false, default, true);
        }
        return list;
    }

    /// <summary>Builds the lists of the root world-space canvases now (the render phase does this each frame, before the 3D pass).</summary>
    public static IReadOnlyList<WorldCanvasDraw> BuildWorldDrawLists()
    {
        s_spareWorldDraws.AddRange(s_worldDraws);
        s_worldDraws.Clear();
        bool any = false;
        for (int i = 0; i < s_canvases.Count && !any; i++) any = s_canvases[i].RenderMode == CanvasRenderMode.WorldSpace;
        if (!any) return s_worldDraws;
        UpdateLayout();
        int screenHeight = s_screenHeight;
        s_screenHeight = 0;
        s_emitRelative = true;
        try
        {
            for (int i = 0; i < s_canvases.Count; i++)
            {
                var canvas = s_canvases[i];
                if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled || canvas.ParentCanvas() is not null) continue;
                WorldCanvasDraw draw;
                if (s_spareWorldDraws.Count > 0)
                {
                    draw = s_spareWorldDraws[^1];
                    s_spareWorldDraws.RemoveAt(s_spareWorldDraws.Count - 1);
                }
                else draw = new WorldCanvasDraw();
                var t = canvas.Transform;
                draw.Canvas = canvas;
                draw.Layer = canvas.GameObject.Layer;
                draw.ListToWorld = Matrix4x4.CreateScale(1f, -1f, 1f) * t.LocalToWorldMatrix;
                s_worldToRoot = t.WorldToLocalMatrix;
                var list = draw.List;
                list.Clear();
                Visit(list, canvas.RectTransform, 1f, false, default, true);
                s_worldDraws.Add(draw);
            }
        }
        finally
        {
            s_emitRelative = false;
            s_screenHeight = screenHeight;
        }
        return s_worldDraws;
    }

    // Draws in hierarchy order: a parent before its children, siblings in sibling order; groups fade, masks clip.
    private static void Visit(DrawList list, Transform t, float alpha, bool clipped, Rect clip, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        Graphic? graphic = null;
        bool hideGraphic = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Canvas nested && !isRoot && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            // Masks clip in window pixels, which a canvas in the world does not have.
            else if (c is RectMask2D mask && mask.IsActiveAndEnabled && !s_emitRelative)
            {
                // The window's y runs down, the canvas's up.
                var r = mask.ScreenRect();
                var windowRect = Rect.MinMaxRect(r.xMin, s_screenHeight - r.yMax, r.xMax, s_screenHeight - r.yMin);
                clip = clipped ? GraphicRaycaster.Intersect(windowRect, clip) : windowRect;
                clipped = true;
                if (mask is Mask { ShowMaskGraphic: false }) hideGraphic = true;
            }
            else if (c is Graphic gr && graphic is null && gr.IsActiveAndEnabled) graphic = gr;
        }
        if (graphic is not null)
        {
            // The pointer's order belongs to the overlay canvases.
            if (!s_emitRelative) graphic.Depth = ++s_drawCounter;
            // A mask's own graphic lies inside its clip rect, so clipping it too changes nothing.
            if (!hideGraphic && alpha > 0f) graphic.Emit(list, new EmitContext(alpha, clipped, clip, s_screenHeight, s_emitRelative, s_worldToRoot));
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(list, children[i], alpha, clipped, clip, false);
    }
}
