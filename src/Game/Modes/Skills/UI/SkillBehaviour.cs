using Platform.Animation;
using Platform.UI;

namespace Quillmar.SkillPoints;

/// <summary>
/// One pop-up: slides to its row in the stack and shrinks with its distance from the top; plays its closing
/// animation after 5 s and is gone after 6 s.
/// </summary>
public sealed class SkillBehaviour : Behaviour
{
    public const string OffParameter = "Off";
    public const float CloseAfter = 5f;
    public const float LifeTime = 6f;
    /// <summary>Distance from the top, in canvas units, at which a pop-up would shrink to nothing.</summary>
    public const float ShrinkDistance = 400f;

    internal float _lerp = 0.5f;
    internal Animator? _animator;
    internal float _startTime;
    internal bool _played;
    // The scale the clip last set, and the scale written after it, to tell a fresh clip value from our own.
    private Vector3 _animatedScale = Vector3.One;
    private Vector3 _writtenScale;
    private bool _written;

    public int ChildIndex() => Transform.GetSiblingIndex();

    protected internal override void Awake() => _animator = GetComponent<Animator>();

    protected internal override void Start() => _startTime = Time.CurrentTime;

    protected internal override void Update()
    {
        float age = Time.CurrentTime - _startTime;
        if (age > CloseAfter && !_played)
        {
            _played = true;
            _animator?.SetBool(OffParameter, true);
        }
        if (age > LifeTime) Destroy(GameObject);
        if (Transform is not RectTransform rt) return;
        var target = new Vector2(0f, -rt.SizeDelta.Y * ChildIndex());
        rt.AnchoredPosition = Vector2.Lerp(rt.AnchoredPosition, target, Math.Clamp(Time.DeltaTime / _lerp, 0f, 1f));
    }

    protected internal override void LateUpdate()
    {
        // Scale is this frame's clip scale times the row factor; when the clip did not write the scale this frame,
        // the factor applies to the clip's last value again rather than compounding on our own product.
        var scale = Transform.LocalScale;
        if (!_written || scale != _writtenScale) _animatedScale = scale;
        float y = Transform is RectTransform rt ? rt.AnchoredPosition.Y : 0f;
        _writtenScale = _animatedScale * RowFactor(y);
        _written = true;
        Transform.LocalScale = _writtenScale;
    }

    /// <summary>(1 − |y| / 400)²: full size at the top, smaller further down.</summary>
    public static float RowFactor(float anchoredY)
    {
        float f = 1f - MathF.Abs(anchoredY) / ShrinkDistance;
        return f * f;
    }
}
