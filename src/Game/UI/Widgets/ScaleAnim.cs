/*
 * Punches the element's scale around its natural size of 1. Play rewinds the clock and raises the
 * strength, and Update runs the curve until the duration is spent. Meanwhile the strength drifts
 * back to its base every frame, so only closely spaced plays build up.
 */
namespace Quillmar.UI;

/// <summary>A scale punch whose size grows with rapid repeated plays, up to a limit, and shrinks back over time.</summary>
public sealed class ScaleAnim : Behaviour
{
    internal float _duration;
    internal AnimationCurve _curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    internal float _scale = 1f;
    internal float _maxScale = 2f;
    internal float _counpound = 1f;
    internal float _compoundDecrease = 1f;
    internal float _time;
    internal float _compoundedScale;

    protected internal override void Awake()
    {
        _compoundedScale = _scale;
        // Starting at the end of the punch leaves the scale alone until Play is called.
        _time = _duration;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (_time < _duration)
        {
            _time += dt;
            // Curve 0.5 at strength 1.2 gives 1.6.
            float k = 1f + _curve.Evaluate(_time / _duration) * _compoundedScale;
            Transform.LocalScale = new Vector3(k, k, k);
        }
        _compoundedScale = Mathf.MoveTowards(_compoundedScale, _scale, _compoundDecrease * dt);
    }

    public void Play()
    {
        _time = 0f;
        _compoundedScale = MathF.Min(_compoundedScale + _counpound * Time.DeltaTime, _maxScale);
    }
}
