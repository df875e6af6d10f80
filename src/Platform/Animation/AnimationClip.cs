namespace Platform.Animation;

/// <summary>A named clip of transform curves over time, played once or looped by a clip animation player.</summary>
public sealed class AnimationClip(string name, float length, bool loop = true)
{
    private readonly List<ClipCurve> _curves = new();

    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public IReadOnlyList<ClipCurve> Curves => _curves;

    public AnimationClip AddCurve(string path, ClipProperty property, Core.AnimationCurve curve)
    {
        _curves.Add(new ClipCurve(path, property, curve));
        return this;
    }
}
