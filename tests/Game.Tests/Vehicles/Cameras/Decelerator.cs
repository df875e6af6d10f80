using Platform.Physics;

namespace Game.Tests.Vehicles.Camera;

/// <summary>Takes a fixed amount of forward speed off its body every physics step (down to standstill).</summary>
public sealed class Decelerator : Behaviour
{
    public float Rate;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        var v = rb.Velocity;
        v.Z = MathF.Max(0f, v.Z - Rate * Time.FixedDeltaTime);
        rb.Velocity = v;
    }
}
