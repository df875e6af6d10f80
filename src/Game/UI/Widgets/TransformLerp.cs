using Platform.SharedValues;

namespace Quillmar.UI;

/// <summary>Places a transform between two positions by a shared time over a shared maximum.</summary>
public sealed class TransformLerp : Behaviour
{
    internal Transform? _target;
    internal Vector3 _from, _to;
    internal bool _world;
    internal Reference<float> _time = new();
    internal Reference<float> _maxTime = new(1f);

    protected internal override void Update()
    {
        if (_target is null) return;
        float t = _time.Value / _maxTime.Value;
        t = float.IsNaN(t) ? 0f : Mathf.Clamp01(t);
        var p = Vector3.Lerp(_from, _to, t);
        if (_world) _target.Position = p;
        else _target.LocalPosition = p;
    }
}
