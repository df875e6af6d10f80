using Platform.Core;

namespace Platform.Animation;

/// <summary>One curve of a clip: the target by path of child names below the animator ("" is the animator's object), the property and the curve over seconds.</summary>
public readonly record struct AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
