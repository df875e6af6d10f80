using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// The floor under every car figure: car-size boxes (1.8 × 1.4 × 4.5 m, 1,500 kg) kept awake on a large
/// ground box in a bare Jitter2 world, each casting four rays down per step, stepped with the game's substeps.
/// </summary>
internal sealed class BarePhysics : IDisposable
{
    private static readonly JVector[] s_corners = [new(-0.8f, 0f, 1.6f), new(0.8f, 0f, 1.6f), new(-0.8f, 0f, -1.6f), new(0.8f, 0f, -1.6f)];
    private readonly JWorld _world = new() { SubstepCount = 2 };
    private readonly List<RigidBody> _bodies = new();
    private readonly DynamicTree.RayCastFilterPre _skipSelf;
    private RigidBody? _self;

    /// <summary>Sum of the ray distances of the last step, so the rays cannot be optimised away.</summary>
    public float RaySum { get; private set; }

    public BarePhysics(int count)
    {
        _skipSelf = proxy => proxy is not RigidBodyShape s || !ReferenceEquals(s.RigidBody, _self);
        var ground = _world.CreateRigidBody();
        ground.AddShape(new BoxShape(8000f, 2f, 8000f));
        ground.Position = new JVector(0f, -1f, 0f);
        ground.MotionType = MotionType.Static;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new BoxShape(1.8f, 1.4f, 4.5f));
            body.SetMassInertia(1500f);
            body.Position = new JVector(i % columns * 8f, 0.7f, i / columns * 10f);
            body.DeactivationTime = TimeSpan.MaxValue;
            _bodies.Add(body);
        }
    }

    /// <summary>Four rays down from each body, then one world step of 0.02 s.</summary>
    public void Step()
    {
        float sum = 0f;
        var down = new JVector(0f, -1f, 0f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            _self = body;
            for (int c = 0; c < s_corners.Length; c++)
            {
                var origin = body.Position + JVector.Transform(s_corners[c], body.Orientation);
                if (_world.DynamicTree.RayCast(origin, down, 3f, _skipSelf, null, out _, out _, out float lambda)) sum += lambda;
            }
        }
        _self = null;
        RaySum = sum;
        _world.Step(0.02f, false);
    }

    /// <summary>Throws when a box has fallen through or off the ground.</summary>
    public void CheckOnGround()
    {
        foreach (var body in _bodies)
            if (body.Position.Y < 0.3f || body.Position.Y > 1.5f)
                throw new InvalidOperationException($"A bare box left the ground: at {body.Position}.");
    }

    public void Dispose() => _world.Dispose();
}
