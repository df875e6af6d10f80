/*
 * Builds the mesh for a picture or plain colour inside a rect and reports the size the picture
 * wants to layout. Property setters only store a value and mark the graphic dirty; OnPopulateMesh
 * later reads that state together and rebuilds the whole mesh. It emits one stretched quad, hands
 * over to Sliced for up to nine quads, or to Filled for a partial shape. Filled crops a quad for
 * straight fills and turns radial ones into a pivot, start angle and sweep for RadialFan. Cropped
 * and radial shapes take their texture coordinates from UvAt, so the picture is revealed rather
 * than squeezed.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Draws a sprite (or plain colour) over its rect: stretched, nine-sliced, or filled to an amount along a line or an arc.</summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>How the sprite covers the rect.</summary>
    public enum ImageType { Simple = 0, Sliced = 1, Filled = 3 }

    /// <summary>The shape of a partial fill.</summary>
    public enum FillMethodKind { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethodKind _fillMethod = FillMethodKind.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;

    /// <summary>The sprite drawn; null draws plain colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetAllDirty(); } }
    }

    /// <summary>A sprite shown instead of Sprite while set (sprite-swap transitions use it).</summary>
    public Sprite? OverrideSprite
    {
        // Falls back to the normal sprite, so drawing and layout read this property and need no
        // check of their own for which sprite is in force.
        get => _overrideSprite ?? _sprite;
        set { if (!ReferenceEquals(_overrideSprite, value)) { _overrideSprite = value; SetAllDirty(); } }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; SetVerticesDirty(); } }
    }

    /// <summary>Keeps the sprite's aspect inside the rect (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } }
    }

    public FillMethodKind FillMethod
    {
        get => _fillMethod;
        // Origin numbers mean different sides or corners for each method, so a change of method
        // resets the origin to 0. Set FillMethod first and FillOrigin after it.
        set { if (_fillMethod != value) { _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    }

    /// <summary>How much of a filled image shows, kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // NaN becomes 0 because it would differ from itself in the next comparison and slip
            // past the amount checks in Filled.
            float v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); }
        }
    }

    /// <summary>Radial fills turn clockwise when set.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } }
    }

    /// <summary>Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner 0 bottom-left,
    /// 1 top-left, 2 top-right, 3 bottom-right; radial 180 the side 0 bottom, 1 left, 2 top, 3 right; radial 360 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        // The number is stored as given. Straight fills treat 1 as the far side and anything else
        // as the near side; radial fills use the low two bits, so 5 acts as 1.
        set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } }
    }

    public override IUiTexture? MainTexture => OverrideSprite?.Texture;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = OverrideSprite;
        if (s is null) return;
        RectTransform.SizeDelta = s.Rect.size;
        SetAllDirty();
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    /// <summary>
    /// Border holds left in X, bottom in Y, right in Z and top in W. A sliced image needs room for
    /// both side borders: 8 and 12 give a minimum of 20. Other types can shrink to 0.
    /// </summary>
    public virtual float MinWidth => _type == ImageType.Sliced && OverrideSprite is { } s ? s.Border.X + s.Border.Z : 0f;
    /// <summary>
    /// The centre of a sliced image stretches, so it asks for no more than its borders; other types
    /// ask for the sprite's own width, and no sprite asks for 0.
    /// </summary>
    public virtual float PreferredWidth => OverrideSprite is { } s ? (_type == ImageType.Sliced ? MathF.Max(s.Border.X + s.Border.Z, 0f) : s.Rect.width) : 0f;
    public virtual float FlexibleWidth => -1f;
    public virtual float MinHeight => _type == ImageType.Sliced && OverrideSprite is { } s ? s.Border.Y + s.Border.W : 0f;
    public virtual float PreferredHeight => OverrideSprite is { } s ? (_type == ImageType.Sliced ? MathF.Max(s.Border.Y + s.Border.W, 0f) : s.Rect.height) : 0f;
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var sprite = OverrideSprite;
        var rect = RectTransform.Rect;
        // Texture coordinates are packed as left, bottom, right, top; without a sprite they cover
        // the full 0..1 range.
        var uv = sprite?.Uv ?? new Vector4(0f, 0f, 1f, 1f);
        Color32 color = Color;
        // Runs before the switch so that a radial or straight fill works on the fitted rect, not
        // on the empty margins around the picture.
        if (_preserveAspect && sprite is not null && _type != ImageType.Sliced) rect = FitAspect(rect, sprite.Rect.size);
        switch (_type)
        {
            // A sliced image with no sprite or no borders fails this test and is drawn as one
            // stretched quad by the default case.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                Sliced(vh, rect, sprite, color);
                break;
            case ImageType.Filled:
                Filled(vh, rect, uv, color);
                break;
            default:
                vh.AddQuad(rect.min, rect.max, color, uv);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        // An empty sprite or rect has no usable ratio, so the rect is returned unchanged instead
        // of dividing by zero.
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || rect.width <= 0f || rect.height <= 0f) return rect;
        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = rect.width / rect.height;
        var c = rect.center;
        // A sprite wider in proportion than the rect keeps the full width and is centred
        // vertically: 100x25 in a 200x100 rect becomes 200x50. Otherwise the height is kept: 50x50
        // in the same rect becomes 100x100.
        if (spriteRatio > rectRatio) { float h = rect.width / spriteRatio; return new Rect(rect.x, c.Y - h / 2f, rect.width, h); }
        float w = rect.height * spriteRatio;
        return new Rect(c.X - w / 2f, rect.y, w, rect.height);
    }

    private void Sliced(VertexHelper vh, Rect rect, Sprite sprite, Color32 color)
    {
        var b = sprite.Border;
        var uv = sprite.Uv;
        // Borders are divided by the whole texture's size because coordinates are fractions of the
        // texture; the sprite's own size stands in when there is no texture.
        float tw = sprite.Texture?.Width ?? sprite.Rect.width, th = sprite.Texture?.Height ?? sprite.Rect.height;
        if (tw <= 0f) tw = 1f;
        if (th <= 0f) th = 1f;
        // Borders shrink together when the rect is smaller than they are.
        float left = b.X, right = b.Z, bottom = b.Y, top = b.W;
        // With borders of 30 and 30 in a width of 40 the scale is 40/60, so each side takes 20 and
        // the centre column shrinks to nothing. Each axis scales separately.
        float sx = left + right > rect.width && left + right > 0f ? rect.width / (left + right) : 1f;
        float sy = bottom + top > rect.height && bottom + top > 0f ? rect.height / (bottom + top) : 1f;
        Span<float> xs = [rect.xMin, rect.xMin + left * sx, rect.xMax - right * sx, rect.xMax];
        Span<float> ys = [rect.yMin, rect.yMin + bottom * sy, rect.yMax - top * sy, rect.yMax];
        // These cuts use the unscaled borders, so a shrunken border still shows its full artwork,
        // only smaller.
        Span<float> us = [uv.X, uv.X + left / tw, uv.Z - right / tw, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + bottom / th, uv.W - top / th, uv.W];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                // A zero border or a squeezed-out centre leaves a cell without area, which is
                // skipped.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color, new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
    }

    private void Filled(VertexHelper vh, Rect rect, Vector4 uv, Color32 color)
    {
        float amount = _fillAmount;
        if (amount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethodKind.Horizontal:
            {
                float w = rect.width * amount;
                var min = rect.min; var max = rect.max;
                // Moves one edge and leaves the other fixed. For width 200, amount 0.25 and origin
                // 1, the left edge moves to 150 from the rect's left and UvOf starts three
                // quarters across the picture.
                if (_fillOrigin == 1) min.X = rect.xMax - w; else max.X = rect.xMin + w;
                vh.AddQuad(min, max, color, UvOf(rect, uv, min, max));
                return;
            }
            case FillMethodKind.Vertical:
            {
                float h = rect.height * amount;
                var min = rect.min; var max = rect.max;
                if (_fillOrigin == 1) min.Y = rect.yMax - h; else max.Y = rect.yMin + h;
                vh.AddQuad(min, max, color, UvOf(rect, uv, min, max));
                return;
            }
        }
        // Only radial fills get here. A complete one is a plain quad, which also keeps RadialFan
        // from a full turn whose first and last points coincide.
        if (amount >= 1f) { vh.AddQuad(rect.min, rect.max, color, uv); return; }
        Vector2 centre;
        // Angles are in degrees, counter-clockwise from the right. clockwiseStart is where a
        // clockwise fill begins: for the bottom-left corner it is 90, straight up, sweeping down
        // to 0.
        float clockwiseStart, span;
        int origin = _fillOrigin & 3;
        switch (_fillMethod)
        {
            case FillMethodKind.Radial90:
                span = 90f;
                (centre, clockwiseStart) = origin switch
                {
                    1 => (new Vector2(rect.xMin, rect.yMax), 0f),
                    2 => (new Vector2(rect.xMax, rect.yMax), 270f),
                    3 => (new Vector2(rect.xMax, rect.yMin), 180f),
                    _ => (new Vector2(rect.xMin, rect.yMin), 90f),
                };
                break;
            case FillMethodKind.Radial180:
                span = 180f;
                (centre, clockwiseStart) = origin switch
                {
                    1 => (new Vector2(rect.xMin, rect.center.Y), 90f),
                    2 => (new Vector2(rect.center.X, rect.yMax), 360f),
                    3 => (new Vector2(rect.xMax, rect.center.Y), 270f),
                    _ => (new Vector2(rect.center.X, rect.yMin), 180f),
                };
                break;
            default:
                span = 360f;
                centre = rect.center;
                clockwiseStart = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                break;
        }
        float dir = _fillClockwise ? -1f : 1f;
        // A counter-clockwise fill begins at the opposite end of the same arc. With Radial90,
        // origin 0 and amount 0.5, clockwise runs from 90 to 45 and counter-clockwise from 0 to
        // 45.
        float start = _fillClockwise ? clockwiseStart : clockwiseStart - span;
        float sweep = span * amount;
        RadialFan(vh, rect, uv, color, centre, start, dir, sweep);
    }

    private static Vector4 UvOf(Rect rect, Vector4 uv, Vector2 min, Vector2 max)
    {
        var a = UvAt(rect, uv, min);
        var b = UvAt(rect, uv, max);
        return new Vector4(a.X, a.Y, b.X, b.Y);
    }

    private static Vector2 UvAt(Rect rect, Vector4 uv, Vector2 p)
    {
        // Maps a point's relative position in the rect linearly onto the texture range; a rect
        // with no extent on an axis uses the start of that range.
        float tx = rect.width != 0f ? (p.X - rect.xMin) / rect.width : 0f;
        float ty = rect.height != 0f ? (p.Y - rect.yMin) / rect.height : 0f;
        return new Vector2(uv.X + (uv.Z - uv.X) * tx, uv.Y + (uv.W - uv.Y) * ty);
    }

    // A fan from the centre over the rect's boundary, from the start angle through the sweep, with the rect's corners in between.
    private static void RadialFan(VertexHelper vh, Rect rect, Vector4 uv, Color32 color, Vector2 centre, float startDeg, float dir, float sweepDeg)
    {
        Span<float> cornerRel = stackalloc float[4];
        Span<Vector2> corners = [new(rect.xMin, rect.yMin), new(rect.xMin, rect.yMax), new(rect.xMax, rect.yMax), new(rect.xMax, rect.yMin)];
        int n = 0;
        Span<Vector2> between = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            // A Radial90 pivot is itself a corner and has no direction from the centre, so it is
            // left out.
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float rel = (angle - startDeg) * dir;
            // Wraps the angle into one turn measured along the fill. Clockwise from 270, a corner
            // at -45 gives 315 and one at 225 gives 45.
            rel -= 360f * MathF.Floor(rel / 360f);
            // Corners on the start or end ray are dropped, since Boundary supplies those points
            // and a repeat would add a triangle without area.
            if (rel <= 1e-4f || rel >= sweepDeg - 1e-4f) continue;
            int j = n++;
            // Insertion sort by angle: the fan joins neighbouring vertices, so corners out of
            // order would make its triangles overlap.
            while (j > 0 && cornerRel[j - 1] > rel) { cornerRel[j] = cornerRel[j - 1]; between[j] = between[j - 1]; j--; }
            cornerRel[j] = rel;
            between[j] = corners[i];
        }
        // Read before the centre is added, so it is the centre's own index even if the helper
        // already holds vertices.
        int centreIndex = vh.CurrentVertCount;
        vh.AddVert(new Vector3(centre, 0f), color, UvAt(rect, uv, centre));
        var first = Boundary(rect, centre, startDeg);
        vh.AddVert(new Vector3(first, 0f), color, UvAt(rect, uv, first));
        for (int i = 0; i < n; i++)
        {
            vh.AddVert(new Vector3(between[i], 0f), color, UvAt(rect, uv, between[i]));
            // Joins the centre, the vertex added before this one and this corner; without the
            // corner the edge would cut straight across it.
            vh.AddTriangle(centreIndex, vh.CurrentVertCount - 2, vh.CurrentVertCount - 1);
        }
        var last = Boundary(rect, centre, startDeg + dir * sweepDeg);
        vh.AddVert(new Vector3(last, 0f), color, UvAt(rect, uv, last));
        vh.AddTriangle(centreIndex, vh.CurrentVertCount - 2, vh.CurrentVertCount - 1);
    }

    private static Vector2 Boundary(Rect rect, Vector2 centre, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float t = float.MaxValue;
        // Takes the distance along the ray to the side it faces on each axis and keeps the nearer.
        // The small threshold matters: at 90 degrees the cosine is not exactly 0, and from a pivot
        // on the left edge that trace would give distance 0 and collapse the point onto the pivot.
        if (dx > 1e-6f) t = MathF.Min(t, (rect.xMax - centre.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, (rect.xMin - centre.X) / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (rect.yMax - centre.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, (rect.yMin - centre.Y) / dy);
        if (t == float.MaxValue || t < 0f) t = 0f;
        return centre + new Vector2(dx, dy) * t;
    }
}
