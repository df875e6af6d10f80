using Platform.Events;

namespace Quillmar.Vehicles.Mods;

/// <summary>
/// Engine stages 0 (stock) to <see cref="_stages"/>: each change adds the difference of torque since the last stage
/// to the engine's curve, so any path of stages ends at stock plus the full stage's share.
/// </summary>
public sealed class StageMod : GenericMod<int>, IIntMod
{
    public const int CurveKeys = 101;

    internal int _stages = 4;
    internal float _torque = 100f;
    internal AnimationCurve _curve = AnimationCurve.Constant(0f, 1f, 1f);
    internal GameEvent<int> _onValueChanged = new();
    internal Engine? _engine;
    internal float _previousRatio;

    public override int Value
    {
        get => base.Value;
        set
        {
            int v = Math.Clamp(value, 0, Math.Max(_stages, 1));
            if (v == _value) return;
            base.Value = v;
            UpdateEngine();
            _onValueChanged.Invoke(_value);
        }
    }

    public int Min => 0;

    public int Max => _stages;

    public GameEvent<int> OnValueChanged => _onValueChanged;

    protected internal override void Awake() => _engine ??= GetComponent<Engine>();

    private void UpdateEngine()
    {
        float ratio = _value / (float)Math.Max(_stages, 1);
        float delta = ratio - _previousRatio;
        if (_engine is not null) _engine.TorqueCurve = Reshape(_engine.TorqueCurve, _curve, _torque * delta);
        _previousRatio = ratio;
    }

    /// <summary>The curve resampled at 101 flat keys with the shape times the added torque on top.</summary>
    public static AnimationCurve Reshape(AnimationCurve old, AnimationCurve shape, float addedTorque)
    {
        var keys = new Keyframe[CurveKeys];
        for (int i = 0; i < CurveKeys; i++)
        {
            float t = Math.Clamp(i / (float)(CurveKeys - 1), 0f, 1f);
            keys[i] = new Keyframe(t, old.Evaluate(t) + shape.Evaluate(t) * addedTorque);
        }
        return new AnimationCurve(keys);
    }
}
