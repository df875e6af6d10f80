namespace Quillmar.Vehicles.Visual;

/// <summary>The width and offset a rim model was made with (a note on the template; nothing reads it).</summary>
public sealed class RimInfo : Behaviour
{
    internal float _width;
    internal float _offset;

    public float Width => _width;

    public float Offset => _offset;
}
