using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Fills an image by a shared time over a shared maximum.</summary>
public sealed class RadialFill : Behaviour
{
    internal Image? _image;
    internal Reference<float> _time = new();
    internal Reference<float> _maxTime = new(1f);

    protected internal override void Update()
    {
        if (_image is null) return;
        float max = _maxTime.Value;
        // An empty maximum counts as full rather than handing the image an infinity.
        _image.FillAmount = max != 0f ? _time.Value / max : 1f;
    }
}
