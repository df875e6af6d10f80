/*
 * Holds null until a curve is given; edits inside the curve bypass the Value setter.
 */
namespace Platform.SharedValues;

/// <summary>A shared animationcurve value.</summary>
public class AnimationCurveVariable : Variable<Platform.Core.AnimationCurve?>
{
    public AnimationCurveVariable() : base(default!) { }
    public AnimationCurveVariable(Platform.Core.AnimationCurve? initial) : base(initial) { }
}
