using Platform.Core;

namespace Platform.Animation;

/// <summary>One curve of a clip: the object it drives (a path below the player's object, "" for the object itself) and the channel.</summary>
public sealed class ClipCurve(string path, ClipProperty property, AnimationCurve curve)
{
    public string Path { get; } = path;
    public ClipProperty Property { get; } = property;
    public AnimationCurve Curve { get; } = curve;
}
