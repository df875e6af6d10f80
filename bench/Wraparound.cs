namespace Bench;

/// <summary>Carries a car that runs straight back by a whole lap before it reaches the edge of the ground, keeping its speed.</summary>
internal sealed class Wraparound : Behaviour
{
    public const float Limit = 1200f;

    protected internal override void FixedUpdate()
    {
        var p = Transform.Position;
        if (MathF.Abs(p.Z) < Limit) return;
        // Moving the transform teleports the body and keeps its velocity.
        Transform.Position = new Vector3(p.X, p.Y, p.Z - MathF.Sign(p.Z) * 2f * Limit);
    }
}
