/*
 * Turns the screen's aspect ratio into a blend factor and uses it to place this element and to
 * switch two groups of objects. LateUpdate does the work on the first frame and again when the
 * screen size changes. Blend is pure arithmetic, so it can be called without a scene. Switching
 * the groups doesn't need a RectTransform on this object; the layout overrides do.
 */
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Blends an element's layout between a landscape and a portrait arrangement by the screen's aspect.</summary>
public sealed class AspectRatioAdapter : Behaviour
{
    internal bool _toggleAspectRatio;
    internal Vector2 _fromResolution = new(1920f, 1080f);
    internal Vector2 _toResolution = new(1080f, 1920f);
    internal bool _overrideSize, _overridePosition, _overrideAnchors, _overridePivot;
    internal Vector2 _fromSize, _toSize;
    internal Vector2 _fromPosition, _toPosition;
    internal Vector2 _fromAnchorMin, _fromAnchorMax, _toAnchorMin, _toAnchorMax;
    internal Vector2 _fromPivot, _toPivot;
    internal RectTransform?[] _disabledRectTransforms = [];
    internal RectTransform?[] _enabledRectTransforms = [];
    internal RectTransform? _rt;
    internal Vector2 _size;
    internal float _aspectRatio;

    /// <summary>0 at the from-aspect, 1 at the to-aspect, clamped; rounded half to even when toggling.</summary>
    public static float Blend(float aspect, Vector2 from, Vector2 to, bool toggle)
    {
        float a0 = from.X / from.Y, a1 = to.X / to.Y;
        // Equal aspects would divide by zero, so they count as the from-side. With the default
        // resolutions the ends are 1.778 and 0.5625, so a square screen gives (1 - 1.778) /
        // (0.5625 - 1.778) = 0.64, or 1 when toggling.
        float t = a0 == a1 ? 0f : Mathf.Clamp01((aspect - a0) / (a1 - a0));
        return toggle ? MathF.Round(t, MidpointRounding.ToEven) : t;
    }

    protected internal override void Awake() => _rt = Transform as RectTransform;

    protected internal override void LateUpdate()
    {
        var size = new Vector2(Screen.Width, Screen.Height);
        // _size starts at zero, so the first real size passes; a zero height is refused because it
        // divides below.
        if (size == _size || size.Y <= 0f) return;
        _size = size;
        _aspectRatio = size.X / size.Y;
        float t = Blend(_aspectRatio, _fromResolution, _toResolution, _toggleAspectRatio);
        // The two groups are complementary: exactly 0.5 turns the second on, unless toggling has
        // already rounded it down to 0.
        foreach (var r in _disabledRectTransforms) r?.GameObject.SetActive(t < 0.5f);
        foreach (var r in _enabledRectTransforms) r?.GameObject.SetActive(t >= 0.5f);
        if (_rt is null) return;
        if (_overrideSize) _rt.SizeDelta = Vector2.Lerp(_fromSize, _toSize, t);
        if (_overridePosition) _rt.AnchoredPosition = Vector2.Lerp(_fromPosition, _toPosition, t);
        if (_overrideAnchors)
        {
            _rt.AnchorMin = Vector2.Lerp(_fromAnchorMin, _toAnchorMin, t);
            _rt.AnchorMax = Vector2.Lerp(_fromAnchorMax, _toAnchorMax, t);
        }
        if (_overridePivot) _rt.Pivot = Vector2.Lerp(_fromPivot, _toPivot, t);
    }
}
