using Platform.Core;

namespace Platform.Animation;

/// <summary>Curves over time that move, turn, scale or fade objects below an animator.</summary>
public sealed class AnimationClip : Object
{
    private readonly List<AnimationBinding> _bindings = new();

    public AnimationClip(string name = "Clip") => Name = name;

    /// <summary>Seconds from 0 to the last key of any curve.</summary>
    public float Length { get; private set; }

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>Adds or replaces the curve for a property of the object at path.</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        path ??= "";
        _bindings.RemoveAll(b => b.Path == path && b.Property == property);
        _bindings.Add(new AnimationBinding(path, property, curve));
        Length = 0f;
        foreach (var b in _bindings)
            if (b.Curve.length > 0) Length = MathF.Max(Length, b.Curve[b.Curve.length - 1].time);
    }
}
