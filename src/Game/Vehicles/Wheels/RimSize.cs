using Platform.Events;

namespace Quillmar.Vehicles;

/// <summary>Scales a rim to a size in inches and announces the tyre's inner radius in m.</summary>
public sealed class RimSize : Component
{
    internal int _default = 17;
    internal GameEvent<float> _tireInnerRadius = new();
    internal int _size = 17;

    public int Size
    {
        get => _size;
        set
        {
            _size = value;
            float k = _default != 0 ? value / (float)_default : 1f;
            Transform.LocalScale = new Vector3(k);
            _tireInnerRadius.Invoke(value / 39.37f * 0.5f);
        }
    }
}
