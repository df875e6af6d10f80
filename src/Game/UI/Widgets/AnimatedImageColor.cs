using Platform.UI;

namespace Quillmar.UI;

/// <summary>Cycles an image's colour between two colours along a curve, looping or for a counted number of runs.</summary>
public sealed class AnimatedImageColor : Behaviour
{
    internal float _time;
    internal AnimationCurve _curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal bool _loop = true;
    internal Color _startColor = Color.white;
    internal Color _endColor = new(1f, 0f, 0f, 1f);
    internal Image? _image;
    internal float _currentTime;
    internal int _loops;

    public void PlayLoops(int count) => _loops = count;

    protected internal override void Awake() => _image = GetComponent<Image>();

    protected internal override void LateUpdate()
    {
        if (_loop || _currentTime < _time)
        {
            _currentTime += Time.DeltaTime;
            if (_loop && _currentTime > _time) _currentTime = 0f;
        }
        else if (_loops > 0)
        {
            _currentTime = 0f;
            _loops--;
        }
        // The canvas draws each image with its own colour, so writing it touches no other image.
        if (_image is not null && _time > 0f)
            _image.Color = Color.Lerp(_startColor, _endColor, Mathf.Clamp01(_curve.Evaluate(_currentTime / _time)));
    }
}
