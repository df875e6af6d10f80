using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour, a mesh built in the element's rect (override OnPopulateMesh for a
/// custom one and call SetVerticesDirty when its inputs change), a pointer target flag, and colour cross-fades.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    private static VertexHelper? s_vertexHelper;

    private Color _color = Color.white;
    private bool _raycastTarget = true;
    private Color _rendererColor = Color.white;

    private bool _verticesDirty = true;
    private Rect _builtRect;
    private UIVertex[]? _mesh;
    private int[]? _meshIndices;
    private int _meshVertexCount, _meshIndexCount;

    private Color _tweenFrom, _tweenTo;
    private float _tweenDuration, _tweenElapsed;
    private bool _tweenIgnoreTimeScale;
    internal bool Tweening;

    /// <summary>The graphic's colour, baked into its vertices.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>A tint multiplied over the vertex colours at draw time; cross-fades move it.</summary>
    public Color RendererColor
    {
        get => _rendererColor;
        set { _rendererColor = value; StopTween(); }
    }

    /// <summary>The rect the graphic fills.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) the graphic.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the graphic draws with; null draws plain colour.</summary>
    public virtual IUiTexture? MainTexture => null;

    /// <summary>Place in the last draw pass (higher is on top); -1 when it was not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Asks the layout that holds this element to run again.</summary>
    public void SetLayoutDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>The texture or shading changed; the next draw picks it up.</summary>
    public void SetMaterialDirty() => _verticesDirty = true;

    /// <summary>Layout, mesh and material all need refreshing.</summary>
    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>Fills the mesh; the default is one quad over the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        vh.AddQuad(r.min, r.max, _color, new Vector4(0f, 0f, 1f, 1f));
    }

    /// <summary>True when the screen point (canvas space, y up) lies in the rect and every raycast filter on the way up agrees.
    /// The raycaster asks only about points inside the rect, so an override can narrow the shape but not widen it.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), Transform.WorldToLocalMatrix);
        if (!RectTransform.Rect.Contains(new Vector2(local.X, local.Y))) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            bool canvasRoot = false;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is Canvas canvas && canvas.IsActiveAndEnabled && (canvas.OverrideSorting || canvas.ParentCanvas() is null)) canvasRoot = true;
                if (c is not ICanvasRaycastFilter filter) continue;
                if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
                if (!filter.IsRaycastLocationValid(screenPoint)) return false;
            }
            if (canvasRoot) break;
        }
        return true;
    }

    /// <summary>Fades the tint towards a colour over a duration in game time (or real time when ignoring the time scale).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
        => CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    /// <summary>Fades the tint's colour channels and/or alpha towards a target over a duration.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb)
    {
        if (!useRgb && !useAlpha) return;
        var current = _rendererColor;
        var target = new Color(
            useRgb ? targetColor.r : current.r,
            useRgb ? targetColor.g : current.g,
            useRgb ? targetColor.b : current.b,
            useAlpha ? targetColor.a : current.a);
        if (duration <= 0f || !IsActiveAndEnabled || !float.IsFinite(duration))
        {
            _rendererColor = target;
            StopTween();
            return;
        }
        _tweenFrom = current;
        _tweenTo = target;
        _tweenDuration = duration;
        _tweenElapsed = 0f;
        _tweenIgnoreTimeScale = ignoreTimeScale;
        if (!Tweening) CanvasSystem.AddTween(this);
    }

    /// <summary>Fades the tint's alpha to a value over a duration.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    // Returns false when the fade has ended.
    internal bool AdvanceTween(float deltaTime, float unscaledDeltaTime)
    {
        if (!Tweening) return false;
        _tweenElapsed += _tweenIgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        float t = Mathf.Clamp01(_tweenElapsed / _tweenDuration);
        _rendererColor = Color.LerpUnclamped(_tweenFrom, _tweenTo, t);
        if (t < 1f) return true;
        Tweening = false;
        return false;
    }

    private void StopTween() => Tweening = false;

    protected internal override void OnEnable()
    {
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        if (Tweening)
        {
            // A fade cut short lands on its target, as if it had run its course.
            _rendererColor = _tweenTo;
            Tweening = false;
        }
        Depth = -1;
        SetLayoutDirty();
    }

    // Rebuilds the local mesh when its inputs changed; otherwise keeps the cached one.
    internal void EnsureMesh()
    {
        var rect = RectTransform.Rect;
        if (!_verticesDirty && rect == _builtRect && _mesh is not null) return;
        _verticesDirty = false;
        _builtRect = rect;
        var vh = s_vertexHelper ??= new VertexHelper();
        vh.Clear();
        OnPopulateMesh(vh);
        var verts = vh.Vertices;
        var indices = vh.Indices;
        if (_mesh is null || _mesh.Length < verts.Length) _mesh = new UIVertex[Math.Max(4, verts.Length)];
        if (_meshIndices is null || _meshIndices.Length < indices.Length) _meshIndices = new int[Math.Max(6, indices.Length)];
        verts.CopyTo(_mesh);
        indices.CopyTo(_meshIndices);
        _meshVertexCount = verts.Length;
        _meshIndexCount = indices.Length;
        vh.Clear();
    }

    internal ReadOnlySpan<UIVertex> MeshVertices => _mesh is null ? default : _mesh.AsSpan(0, _meshVertexCount);

    internal virtual void Emit(DrawList list, in EmitContext ctx)
    {
        EnsureMesh();
        if (_meshIndexCount == 0 || _mesh is null || _meshIndices is null) return;
        var tint = _rendererColor;
        float alpha = ctx.Alpha * tint.a;
        if (alpha <= 0f) return;
        var m = ctx.Place(Transform.LocalToWorldMatrix);
        bool plain = alpha >= 1f && tint.r == 1f && tint.g == 1f && tint.b == 1f;
        int baseVertex = list.VertexCount;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < _meshVertexCount; i++)
        {
            ref var v = ref _mesh[i];
            var p = ctx.ToWindow(Vector3.Transform(v.Position, m));
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.Y > maxY) maxY = p.Y;
            list.AddVertex(new DrawVertex(p, v.Uv0, plain ? v.Color : Tint(v.Color, tint, alpha)));
        }
        if (ctx.Clipped && (maxX <= ctx.Clip.xMin || minX >= ctx.Clip.xMax || maxY <= ctx.Clip.yMin || minY >= ctx.Clip.yMax))
        {
            list.TruncateVertices(baseVertex);
            return;
        }
        list.AddTriangles(_meshIndices.AsSpan(0, _meshIndexCount), baseVertex, MainTexture, ctx.Clipped, ctx.Clip);
    }

    internal static Color32 Tint(Color32 c, Color tint, float alpha) => new(
        (byte)Math.Clamp(c.r * tint.r + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * tint.g + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * tint.b + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.a * alpha + 0.5f, 0f, 255f));
}
