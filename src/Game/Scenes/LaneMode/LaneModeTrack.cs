namespace Quillmar.Scenes;

/// <summary>The looping track: a car past its end comes back at its start, depth and speed unchanged.</summary>
[ExecutionOrder(450)]
public sealed class LaneModeTrack : Behaviour
{
    internal float _length = 1000f;

    /// <summary>A position along x folded into the track: [0, length).</summary>
    public static float Wrap(float x, float length) => length > 0f ? x - MathF.Floor(x / length) * length : x;

    protected internal override void FixedUpdate()
    {
        var p = Transform.Position;
        float x = Wrap(p.X, _length);
        if (x != p.X) Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
