/*
 * Shakes an element by choosing a new random offset at a fixed rate and easing toward it every
 * frame. Awake records the rest position that the offsets are measured from, so with intensity at
 * zero the next pick brings the element home.
 */
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Jitters an element around where it woke, by an intensity of 0..1.</summary>
public sealed class ShakeEffect : Behaviour
{
    internal float _frequency = 20f;
    internal float _maxDistance = 10f;
    internal float _intensity;
    internal RectTransform? _rt;
    internal Vector3 _originalPos;
    internal Vector3 _shakePos;
    internal float _timer;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = Mathf.Clamp01(value);
    }

    protected internal override void Awake()
    {
        _rt = Transform as RectTransform;
        if (_rt is not null) _originalPos = new Vector3(_rt.AnchoredPosition, 0f);
        _shakePos = _originalPos;
    }

    protected internal override void Update()
    {
        if (_rt is null) return;
        float now = Time.CurrentTime;
        if (now > _timer)
        {
            // At the default 20 a new offset is picked about every 0.05 s.
            _timer = now + 1f / _frequency;
            var u = Vector3.Transform(Vector3.UnitY, Random.rotation);
            // Only X and Y of this 3D direction are used, so intensity 0.5 with distance 10 strays
            // at most 5.
            _shakePos = _originalPos + u * _maxDistance * _intensity;
        }
        var target = new Vector2(_shakePos.X, _shakePos.Y);
        _rt.AnchoredPosition = Vector2.Lerp(_rt.AnchoredPosition, target, Mathf.Clamp01(_frequency * Time.DeltaTime));
    }
}
