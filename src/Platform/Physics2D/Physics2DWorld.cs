/*
 * Keeps the Aether solver of one loop in step with the engine's objects. Bodies and colliders get
 * their solver objects when registered, while a wheel joint waits for the next step. Simulate
 * drives the rest: transforms changed by code go into the solver, the substeps run, poses go back
 * to the objects, and touching pairs are compared with those of the step before to queue Enter,
 * Stay and Exit. Callbacks go out last, when the solver is no longer stepping. Components and
 * solver objects refer to each other through Tag and through J, Fixture and StaticBody, so both
 * ends must be set and cleared together.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Platform.Core;
using Platform.Physics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Platform.Physics2D;

/// <summary>
/// The 2D physics of one engine loop: the solver world, its bodies, colliders and wheel joints, the step that
/// runs in the loop's physics phase, and the contact callbacks after it.
/// </summary>
internal sealed class Physics2DWorld : ILoopWorld<Physics2DWorld>, IDisposable
{
    /// <summary>Solver substeps per physics step; the solver caps a body's turn per substep at a quarter turn,
    /// so four substeps of a 0.02 s step let a wheel of 0.32 m roll up to about 360 km/h.</summary>
    internal const int Substeps = 4;


    internal readonly EngineLoop Loop;
    internal readonly AWorld W;
    internal readonly List<Rigidbody2D> Bodies = new();
    internal readonly List<Collider2D> Colliders = new();
    internal readonly List<WheelJoint2D> Joints = new();
    internal Vector2 Gravity = new(0f, -9.81f);

    /// <summary>
    /// Kept in a field so that Dispose can hand RemoveHook the same delegate that was added.
    /// </summary>
    private readonly Action<float> _physicsHook;
    /// <summary>
    /// Between steps this holds the pairs that touched at the end of the last one, which is how the
    /// next step tells Enter from Stay. The key comes from Key.
    /// </summary>
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<long> _stale = new();
    /// <summary>
    /// Contacts copied out of the solver by Queue, waiting for Deliver.
    /// </summary>
    private readonly List<PendingContact> _events = new();
    private readonly ContactDispatcher _dispatcher = new();
    private readonly List<Collider2D> _scratch = new();
    private readonly List<int> _depths = new();
    /// <summary>
    /// One object refilled for each collision sent, so its contents hold just until the next one is
    /// filled in.
    /// </summary>
    private readonly Collision2D _collision = new();
    private readonly QueryReportFixtureDelegate _overlapCallback;
    /// <summary>
    /// The four overlap fields pass a query's arguments to OverlapFixture, which the solver calls
    /// with nothing but a fixture. Results and shape are null outside a query.
    /// </summary>
    private List<Collider2D>? _overlapResults;
    private Shape? _overlapShape;
    private nkast.Aether.Physics2D.Common.Transform _overlapTransform;
    private int _overlapMask;
    private PhysicsWorld? _layers;
    private bool _delivering;
    private bool _disposed;

    private Physics2DWorld(EngineLoop loop)
    {
        Loop = loop;
        // The solver's own gravity is zero because Simulate applies gravity as a force, scaled by
        // the body's GravityScale.
        W = new AWorld(new AVector2(0f, 0f));
        W.ContactManager.BeginContact = OnBeginContact;
        _overlapCallback = OverlapFixture;
        _physicsHook = Simulate;
        loop.AddHook(LoopPhase.Physics, _physicsHook, 10);
    }

    /// <summary>
    /// True while the solver is inside its step, when bodies, fixtures and joints must not be added
    /// or removed.
    /// </summary>
    internal bool Locked => W.IsLocked;

    /// <summary>The world of the running loop, made (and hooked into the loop) on first use.</summary>
    internal static Physics2DWorld ForCurrentLoop() => LoopWorld<Physics2DWorld>.ForCurrentLoop();

    static Physics2DWorld ILoopWorld<Physics2DWorld>.Create(EngineLoop loop) => new(loop);

    public bool IsDisposed => _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Loop.RemoveHook(LoopPhase.Physics, _physicsHook);
        // Clearing World as well as the solver links lets the Add methods accept these components
        // again, since they turn away one that already has a world.
        foreach (var j in Joints) { j.J = null; j.World = null; }
        foreach (var b in Bodies) { b.J = null; b.World = null; }
        foreach (var c in Colliders) { c.Fixture = null; c.StaticBody = null; c.Body = null; c.World = null; }
        Joints.Clear();
        Bodies.Clear();
        Colliders.Clear();
        _pairs.Clear();
        W.Clear();
    }

    // ---------------------------------------------------------------- registration

    /// <summary>The nearest enabled 2D body on the collider's object or above it.</summary>
    internal static Rigidbody2D? FindBody(Collider2D c, Physics2DWorld? world)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Rigidbody2D rb || rb.IsDestroyed) continue;
                // With a null world the first body that is not destroyed counts; otherwise it must
                // be registered in that world, so an unregistered body is passed over and the
                // search goes on upward.
                if (world is null || rb.World == world) return rb;
            }
        }
        return null;
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.World is not null) return;
        c.World = this;
        // No real layer is -1, so the first ApplyFilter cannot mistake the filter for one already
        // applied.
        c.AppliedLayer = -1;
        c.AppliedMaterialVersion = -1;
        Colliders.Add(c);
        Attach(c, FindBody(c, this));
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        Detach(c);
        Colliders.Remove(c);
        // The pairs are forgotten without an Exit, so the other collider gets no Exit for a touch
        // that ends by removal.
        DropPairs(c);
        c.World = null;
    }

    internal void Rebuild(Collider2D c)
    {
        if (c.World != this) return;
        // Read before Detach, which sets c.Body to null. The collider returns to the same body if
        // that is still in this world; otherwise the nearest one is looked up again.
        var body = c.Body;
        Detach(c);
        Attach(c, body is not null && body.World == this ? body : FindBody(c, this));
    }

    /// <summary>
    /// Gives the collider a fixture, either on the solver body of the given Rigidbody2D or, without
    /// one, on a static solver body of its own. So a collider has Body or StaticBody set, not both.
    /// </summary>
    private void Attach(Collider2D c, Rigidbody2D? body)
    {
        var ct = c.Transform;
        if (body?.J is { } host)
        {
            c.Body = body;
            body.Colliders.Add(c);
            Vector2 position = Vector2.Zero;
            float radians = 0f;
            // A collider on the body's own object sits at the body's origin. One on another object
            // needs its offset in the body's frame: with the body at (2, 0) turned 90 degrees and
            // the collider at (2, 1), the offset (0, 1) turned back by 90 degrees is (1, 0).
            if (!ReferenceEquals(c.GameObject, body.GameObject))
            {
                var bt = body.Transform;
                float bodyAngle = PlanarPose.AngleOf(bt.Rotation) * (MathF.PI / 180f);
                var d = ct.Position - bt.Position;
                position = PlanarPose.Rotate(new Vector2(d.X, d.Y), -bodyAngle);
                radians = PlanarPose.AngleOf(ct.Rotation) * (MathF.PI / 180f) - bodyAngle;
            }
            CreateFixture(c, host, position, radians);
            // The body's mass is worked out again whenever its set of colliders changes, here and
            // in Detach.
            body.ApplyMass();
            return;
        }
        c.Body = null;
        var p = ct.Position;
        var s = W.CreateBody(new AVector2(p.X, p.Y), PlanarPose.AngleOf(ct.Rotation) * (MathF.PI / 180f), BodyType.Static);
        s.Tag = c;
        c.StaticBody = s;
        // Remembered so that SyncTransforms moves the static body only after code has moved the
        // object.
        c.SyncedPosition = new Vector2(p.X, p.Y);
        c.SyncedRotation = ct.Rotation;
        CreateFixture(c, s, Vector2.Zero, 0f);
    }

    private void CreateFixture(Collider2D c, ABody host, Vector2 position, float radians)
    {
        var shape = c.CreateShape(position, radians);
        // A collider that yields no shape stays registered without a fixture; ApplyMaterial,
        // ApplyFilter and IsTouching then return early for it.
        if (shape is null) return;
        var f = host.CreateFixture(shape);
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        c.Fixture = f;
        // A new fixture has none of the old one's settings, so the remembered values are reset to
        // force both calls below to write.
        c.AppliedLayer = -1;
        c.AppliedMaterialVersion = -1;
        ApplyMaterial(c);
        ApplyFilter(c, LayerMatrix());
    }

    /// <summary>
    /// Undoes Attach but leaves the collider in Colliders with its World set, so that Attach can
    /// follow at once.
    /// </summary>
    private void Detach(Collider2D c)
    {
        if (c.Fixture is { } f)
        {
            f.Body?.Remove(f);
            c.Fixture = null;
        }
        if (c.Body is { } body)
        {
            body.Colliders.Remove(c);
            body.ApplyMass();
            c.Body = null;
        }
        if (c.StaticBody is { } s)
        {
            W.Remove(s);
            c.StaticBody = null;
        }
    }

    /// <summary>
    /// Creates the solver body at the object's present pose. The rotation is split into a turn
    /// about z, which the solver owns, and a basis that Write puts back later.
    /// </summary>
    internal void AddBody(Rigidbody2D b)
    {
        if (b.World is not null) return;
        b.World = this;
        var t = b.Transform;
        var p = t.Position;
        PlanarPose.Decompose(t.Rotation, out float angle, out var basis);
        b.Basis = basis;
        var j = W.CreateBody(new AVector2(p.X, p.Y), angle * (MathF.PI / 180f), Rigidbody2D.ToAether(b.BodyType));
        j.Tag = b;
        b.J = j;
        b.InitialiseSolverBody(j);
        // Recording the starting pose keeps the next SyncTransforms from taking it for a move made
        // by code.
        b.WrittenPosition = new Vector2(p.X, p.Y);
        b.WrittenRotation = t.Rotation;
        Bodies.Add(b);
        // Colliders below the new body (up to the next body) now belong to it.
        _scratch.Clear();
        b.GameObject.CollectComponentsInChildren(_scratch, false);
        foreach (var c in _scratch)
        {
            // FindBody can already return b because its World is set above. Colliders with a
            // nearer body in between stay with that one.
            if (c.World != this || FindBody(c, this) != b || c.Body == b) continue;
            Detach(c);
            Attach(c, b);
        }
        _scratch.Clear();
        // Needed for a body that took no collider in the loop, as Attach has already done this for
        // the others.
        b.ApplyMass();
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (b.World != this) return;
        // Joints go before their body. DestroyJoint clears just the solver joint and leaves the
        // component in Joints, so the list can be walked here and EnsureJoint can make the joint
        // again if the body returns.
        foreach (var joint in Joints)
            if (joint.J is { } jj && (jj.BodyA == b.J || jj.BodyB == b.J)) DestroyJoint(joint);
        // Copied because Detach removes from b.Colliders while the loop runs.
        var colliders = b.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        if (b.J is { } j) W.Remove(j);
        b.J = null;
        b.World = null;
        Bodies.Remove(b);
        // With b.World now null, FindBody skips b, so a collider goes to the next registered body
        // above it or becomes static.
        foreach (var c in colliders)
            if (c.World == this) Attach(c, FindBody(c, this));
    }

    /// <summary>
    /// Only registers the joint. The solver joint is made by EnsureJoint in the next step, so the
    /// order in which joint and bodies are added does not matter.
    /// </summary>
    internal void AddJoint(WheelJoint2D joint)
    {
        if (joint.World is not null) return;
        joint.World = this;
        Joints.Add(joint);
    }

    internal void RemoveJoint(WheelJoint2D joint)
    {
        if (joint.World != this) return;
        DestroyJoint(joint);
        Joints.Remove(joint);
        joint.World = null;
    }

    internal void RebuildJoint(WheelJoint2D joint)
    {
        if (joint.World != this) return;
        // The next step makes the joint again from its current settings, measuring an automatic
        // anchor afresh.
        DestroyJoint(joint);
    }

    private void DestroyJoint(WheelJoint2D joint)
    {
        if (joint.J is { } j) W.Remove(j);
        joint.J = null;
    }

    /// <summary>
    /// Makes the solver joint once both bodies are in the simulation, at the start of a step after the bodies
    /// have taken their objects' places, so an auto-configured anchor is measured where the objects stand.
    /// </summary>
    private void EnsureJoint(WheelJoint2D joint)
    {
        if (joint.J is not null || joint.World != this) return;
        var a = joint.Body;
        var b = joint.ConnectedBody;
        // Until both bodies have solver bodies in this world the joint just waits and is tried
        // again next step. A joint from a body to itself is not made.
        if (a?.J is not { } ja || b?.J is not { } jb || a.World != this || b.World != this || ReferenceEquals(a, b)) return;
        var anchorWorld = ja.GetWorldPoint(PlanarPose.ToAether(joint.Anchor));
        // An automatic anchor is the point on B that now coincides with A's anchor, so the joint
        // starts without pulling the bodies together.
        var localB = joint.AutoConfigureConnectedAnchor ? PlanarPose.FromAether(jb.GetLocalPoint(anchorWorld)) : joint.ConnectedAnchor;
        if (joint.AutoConfigureConnectedAnchor) joint.SetAutoConnectedAnchor(localB);
        var j = new AWheelJoint(ja, jb, anchorWorld, ja.GetWorldVector(new AVector2(0f, 1f)), true)
        {
            CollideConnected = joint.EnableCollision,
        };
        W.Add(j);
        // The constructor was given one world point for both bodies. Setting the local anchors
        // afterwards lets an explicit ConnectedAnchor differ from it.
        j.LocalAnchorA = PlanarPose.ToAether(joint.Anchor);
        j.LocalAnchorB = PlanarPose.ToAether(localB);
        joint.J = j;
        // Replaces the upward axis used in the constructor with the one from Suspension.
        ConfigureJoint(joint);
        joint.ApplyMotor(j);
    }

    internal void ConfigureJoint(WheelJoint2D joint)
    {
        if (joint.J is not { } j) return;
        var s = joint.Suspension;
        float a = s.Angle * (MathF.PI / 180f);
        // The angle is measured in body A's frame: 90 degrees gives (0, 1), the body's own up,
        // which is then turned into a world direction.
        j.Axis = j.BodyA.GetWorldVector(new AVector2(MathF.Cos(a), MathF.Sin(a)));
        j.Frequency = s.Frequency;
        j.DampingRatio = s.DampingRatio;
    }

    // ---------------------------------------------------------------- surfaces and layers

    internal void ApplyMaterial(Collider2D c)
    {
        if (c.Fixture is not { } f) return;
        var m = c.EffectiveMaterial;
        // The version catches an edit to the same material object. An unchanged material costs two
        // comparisons, which matters because each step calls this for every collider.
        if (ReferenceEquals(m, c.AppliedMaterial) && m.Version == c.AppliedMaterialVersion) return;
        c.AppliedMaterial = m;
        c.AppliedMaterialVersion = m.Version;
        f.Friction = m.Friction;
        f.Restitution = m.Bounciness;
        // Contacts already made keep the mix they started with.
        if (f.Body is { } host)
            for (var e = host.ContactList; e is not null; e = e.Next)
                if (e.Contact.FixtureA == f || e.Contact.FixtureB == f) { e.Contact.ResetFriction(); e.Contact.ResetRestitution(); }
    }

    /// <summary>
    /// Fetched on first use and then kept, so 2D filters read the same layer table as the 3D world.
    /// </summary>
    private PhysicsWorld LayerMatrix() => _layers ??= PhysicsWorld.ForCurrentLoop();

    /// <summary>The object's layer is its category; the shared layer matrix gives what it collides with.</summary>
    private static void ApplyFilter(Collider2D c, PhysicsWorld layers)
    {
        if (c.Fixture is not { } f) return;
        int layer = c.GameObject.Layer;
        int mask = layers.CollisionMask(layer);
        if (layer == c.AppliedLayer && mask == c.AppliedMask) return;
        c.AppliedLayer = layer;
        c.AppliedMask = mask;
        // Layer 3 becomes category 1 << 3 = 8. The mask is laid out the same way, one bit per
        // layer, so it is cast as it is.
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)mask;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>One physics step: sync moved transforms, simulate in substeps, move transforms, then contact callbacks.</summary>
    internal void Simulate(float dt)
    {
        // Written as !(dt > 0) so that NaN is turned away along with zero and negative steps.
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        SyncTransforms();
        // Taken after the sync, so moving a frozen body by code still works: the new place becomes
        // the one it is held at.
        for (int i = 0; i < Bodies.Count; i++)
            if (Bodies[i].FrozenAxes != RigidbodyConstraints2D.None && Bodies[i].J is { } held) Bodies[i].HeldPosition = PlanarPose.FromAether(held.Position);
        float h = dt / Substeps;
        for (int s = 0; s < Substeps; s++)
        {
            for (int i = 0; i < Bodies.Count; i++)
            {
                var b = Bodies[i];
                if (b.J is not { } j || b.BodyType != RigidbodyType2D.Dynamic) continue;
                // Force and Torque are applied again in each substep so that they act through the
                // whole step, and are set to zero once after the last one.
                if (b.Force != Vector2.Zero) j.ApplyForce(PlanarPose.ToAether(b.Force));
                if (b.Torque != 0f) j.ApplyTorque(b.Torque);
                // Multiplying by mass makes the fall independent of it: mass 2 and scale 0.5 give
                // a force of 9.81 N downward, an acceleration of 4.905. Sleeping bodies are
                // skipped because applying a force would wake them, and a resting body could then
                // not stay asleep.
                if (j.Awake && b.GravityScale != 0f) j.ApplyForce(PlanarPose.ToAether(Gravity * (b.GravityScale * j.Mass)));
            }
            W.Step(h);
            HoldFrozenAxes();
        }
        for (int i = 0; i < Bodies.Count; i++) { Bodies[i].Force = Vector2.Zero; Bodies[i].Torque = 0f; }
        // Poses are written before the callbacks run, so these see objects where the step left
        // them.
        WriteBackAll();
        CollectContacts();
        Deliver();
    }

    // After each substep a frozen axis goes back to where it stood and loses its speed.
    private void HoldFrozenAxes()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            var axes = b.FrozenAxes;
            if (axes == RigidbodyConstraints2D.None || b.J is not { } j || b.BodyType != RigidbodyType2D.Dynamic) continue;
            var p = PlanarPose.FromAether(j.Position);
            var v = PlanarPose.FromAether(j.LinearVelocity);
            // Other constrained axes run free, and the rotation is passed through unchanged. Doing
            // this per substep keeps drift from building up over the step.
            if ((axes & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = b.HeldPosition.X; v.X = 0f; }
            if ((axes & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = b.HeldPosition.Y; v.Y = 0f; }
            j.SetTransform(PlanarPose.ToAether(p), j.Rotation);
            j.LinearVelocity = PlanarPose.ToAether(v);
        }
    }

    /// <summary>Brings bodies and static colliders up to date with what code did to their transforms.</summary>
    private void SyncTransforms()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (b.J is not { } j) continue;
            var t = b.Transform;
            var p = t.Position;
            var rotation = t.Rotation;
            var xy = new Vector2(p.X, p.Y);
            // An exact comparison is enough, since Record stored what the transform itself
            // returned.
            bool turned = rotation != b.WrittenRotation;
            // A change of z alone is the object's own affair (a side-view car changing lanes).
            if (xy == b.WrittenPosition && !turned) continue;
            // If only x or y changed, the solver's own angle is kept rather than worked out again
            // from the rotation.
            float radians = j.Rotation;
            if (turned)
            {
                PlanarPose.Decompose(rotation, out float angle, out var basis);
                b.Basis = basis;
                radians = angle * (MathF.PI / 180f);
            }
            j.SetTransform(new AVector2(xy.X, xy.Y), radians);
            // A sleeping body would otherwise stay where code put it, even in mid-air.
            j.Awake = true;
            b.WrittenPosition = xy;
            b.WrittenRotation = rotation;
        }
        var layers = LayerMatrix();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            // Layer, layer matrix and material are compared each step, so changes to them take
            // effect without a call from the code that made them.
            ApplyFilter(c, layers);
            ApplyMaterial(c);
            if (c.StaticBody is not { } s) continue;
            var t = c.Transform;
            var p = t.Position;
            var xy = new Vector2(p.X, p.Y);
            if (xy == c.SyncedPosition && t.Rotation == c.SyncedRotation) continue;
            c.SyncedPosition = xy;
            c.SyncedRotation = t.Rotation;
            s.SetTransform(new AVector2(xy.X, xy.Y), PlanarPose.AngleOf(t.Rotation) * (MathF.PI / 180f));
        }
        for (int i = 0; i < Joints.Count; i++) EnsureJoint(Joints[i]);
    }

    /// <summary>Writes every body's pose to its object, parents before children, so a child body is not moved by its parent's write.</summary>
    private void WriteBackAll()
    {
        _depths.Clear();
        int max = 0;
        for (int i = 0; i < Bodies.Count; i++)
        {
            // Depth counts the ancestors, whether or not they carry a body. A car at depth 0 is
            // written before its wheel at depth 1, whose own write then puts right the shift it
            // got from the car.
            int d = 0;
            for (var t = Bodies[i].Transform.Parent; t is not null; t = t.Parent) d++;
            _depths.Add(d);
            if (d > max) max = d;
        }
        for (int d = 0; d <= max; d++)
            for (int i = 0; i < Bodies.Count; i++)
                if (_depths[i] == d) Write(Bodies[i]);
        for (int i = 0; i < Bodies.Count; i++) Record(Bodies[i]);
    }

    /// <summary>Moves one body's object to the body (after the body was placed by code).</summary>
    internal void WriteBack(Rigidbody2D b)
    {
        Write(b);
        Record(b);
    }

    private static void Write(Rigidbody2D b)
    {
        // Skips a body without a solver body, and a static one that is asleep.
        if (b.J is not { } j || b.BodyType == RigidbodyType2D.Static && !j.Awake) return;
        var t = b.Transform;
        var p = j.Position;
        // The solver knows nothing of z, so the object's present depth is carried over.
        float z = t.Position.Z;
        t.SetPositionAndRotation(new Vector3(p.X, p.Y, z), PlanarPose.Compose(j.Rotation * (180f / MathF.PI), b.Basis));
    }

    private static void Record(Rigidbody2D b)
    {
        var t = b.Transform;
        // Read back from the transform, not from the solver: a value altered by rounding on the
        // way would look like a move made by code in the next sync.
        var p = t.Position;
        b.WrittenPosition = new Vector2(p.X, p.Y);
        b.WrittenRotation = t.Rotation;
    }

    // ---------------------------------------------------------------- contacts

    private sealed class ContactPair
    {
        /// <summary>
        /// A is the collider with the lower InstanceId, whichever order the solver names them in.
        /// </summary>
        public Collider2D A = null!, B = null!;
        /// <summary>
        /// Touching is the state at the end of the previous step, Now that of this step, and Began
        /// says the solver reported a new touch during the substeps.
        /// </summary>
        public bool Touching, Now, Began;
        public Contact? Contact;
        /// <summary>
        /// Measured when the solver reports the touch, before it has pushed the two apart, so Enter
        /// carries the speed of impact and not what is left after the bounce.
        /// </summary>
        public Vector2 BeganVelocity, BeganNormal, BeganP0, BeganP1;
        public int BeganCount;
    }

    /// <summary>
    /// Holds copies of the values, so a callback that removes a collider or body does not disturb
    /// events still waiting.
    /// </summary>
    private struct PendingContact
    {
        public ContactPhase Phase;
        public bool Trigger;
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public Vector2 RelativeVelocity, Normal, P0, P1;
        public int Count;
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        // Ids 7 and 3 are sorted to 3 and 7, giving 3 * 2^32 + 7 = 12884901895 in either order.
        // The uint cast keeps a negative lower id from spreading its sign over the upper half.
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>
    /// Finds or makes the one pair that stands for all contacts between two colliders. A contact
    /// whose fixtures are not both tagged with a Collider2D gives null.
    /// </summary>
    private ContactPair? PairOf(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D fa || contact.FixtureB?.Tag is not Collider2D fb) return null;
        long key = Key(fa, fb);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = fa.InstanceId <= fb.InstanceId ? new ContactPair { A = fa, B = fb } : new ContactPair { A = fb, B = fa };
            _pairs.Add(key, pair);
        }
        return pair;
    }

    // Runs inside the solver step: note who met and how fast, the callbacks come after the step.
    private bool OnBeginContact(Contact contact)
    {
        var pair = PairOf(contact);
        // The first report in a step is kept. Returning true lets the solver go on with the
        // contact.
        if (pair is null || pair.Touching || pair.Began) return true;
        pair.Began = true;
        Measure(pair, contact, out pair.BeganVelocity, out pair.BeganNormal, out pair.BeganP0, out pair.BeganP1, out pair.BeganCount);
        return true;
    }

    /// <summary>Contact points, the normal from B toward A and A's velocity relative to B's at the points.</summary>
    private static void Measure(ContactPair pair, Contact contact, out Vector2 relative, out Vector2 normal, out Vector2 p0, out Vector2 p1, out int count)
    {
        count = 0;
        normal = Vector2.Zero;
        p0 = p1 = Vector2.Zero;
        // Sensors get no points and a zero normal; their relative velocity comes from the bodies'
        // linear velocities.
        bool sensor = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        if (!sensor)
        {
            contact.GetWorldManifold(out var n, out var points);
            count = Math.Min(contact.Manifold.PointCount, 2);
            // The solver's normal points from fixture A to fixture B.
            normal = ReferenceEquals(contact.FixtureA.Tag, pair.A) ? -PlanarPose.FromAether(n) : PlanarPose.FromAether(n);
            // Only the first count points mean anything, so with a count of 1 this value must not
            // be read.
            p0 = PlanarPose.FromAether(points[0]);
            p1 = PlanarPose.FromAether(points[1]);
        }
        // Two points are measured at their midpoint: (0, 0) and (2, 0) give the velocity at (1,
        // 0).
        var at = count > 0 ? (count > 1 ? (p0 + p1) * 0.5f : p0) : Vector2.Zero;
        relative = PointVelocity(pair.A, at, count > 0) - PointVelocity(pair.B, at, count > 0);
    }

    private static Vector2 PointVelocity(Collider2D c, Vector2 point, bool atPoint)
    {
        if (c.Fixture?.Body is not { } body || body.BodyType == BodyType.Static) return Vector2.Zero;
        // The velocity at a point includes the body's spin, so a spinning wheel moves at its rim
        // even when its centre stands still.
        return atPoint ? PlanarPose.FromAether(body.GetLinearVelocityFromWorldPoint(PlanarPose.ToAether(point))) : PlanarPose.FromAether(body.LinearVelocity);
    }

    private void CollectContacts()
    {
        foreach (var pair in _pairs.Values) { pair.Now = false; pair.Contact = null; }
        for (int i = 0; i < Bodies.Count; i++)
        {
            if (Bodies[i].J is not { } j) continue;
            // A contact between two bodies turns up in both lists, which does no harm as the flags
            // are just set again. With several contacts for a pair, the last one found is the one
            // measured.
            for (var e = j.ContactList; e is not null; e = e.Next)
            {
                var contact = e.Contact;
                if (!contact.IsTouching || !contact.Enabled) continue;
                var pair = PairOf(contact);
                if (pair is null) continue;
                pair.Now = true;
                pair.Contact = contact;
            }
        }
        foreach (var (key, pair) in _pairs)
        {
            // A pair with Began but neither Now nor Touching met and parted within the substeps,
            // like a ball bouncing off a wall. It gets Enter and Exit in the same step, so the hit
            // is not lost.
            if (pair.Now && !pair.Touching) Queue(pair, ContactPhase.Enter, pair.Began);
            else if (pair.Now) Queue(pair, ContactPhase.Stay, false);
            else if (pair.Touching) Queue(pair, ContactPhase.Exit, false);
            else if (pair.Began) { Queue(pair, ContactPhase.Enter, true); Queue(pair, ContactPhase.Exit, false); }
            pair.Touching = pair.Now;
            pair.Began = false;
            if (!pair.Now) _stale.Add(key);
        }
        foreach (var key in _stale) _pairs.Remove(key);
        _stale.Clear();
    }

    private void Queue(ContactPair pair, ContactPhase phase, bool useBegan)
    {
        var e = new PendingContact
        {
            Phase = phase,
            Trigger = pair.A.IsTrigger || pair.B.IsTrigger,
            A = pair.A,
            B = pair.B,
            BodyA = pair.A.Body,
            BodyB = pair.B.Body,
        };
        // Enter uses the values saved at impact if there are any, and Stay measures the contact as
        // it is now. Exit has no contact left, so its velocity, normal and points stay zero.
        if (useBegan)
        {
            e.RelativeVelocity = pair.BeganVelocity;
            e.Normal = pair.BeganNormal;
            e.P0 = pair.BeganP0;
            e.P1 = pair.BeganP1;
            e.Count = pair.BeganCount;
        }
        else if (pair.Contact is { } contact)
        {
            Measure(pair, contact, out e.RelativeVelocity, out e.Normal, out e.P0, out e.P1, out e.Count);
        }
        _events.Add(e);
    }

    private void DropPairs(Collider2D c)
    {
        foreach (var (key, pair) in _pairs)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) _stale.Add(key);
        foreach (var key in _stale) _pairs.Remove(key);
        _stale.Clear();
    }

    private void Deliver()
    {
        // If a callback runs another step, that step's events join the list and this returns at
        // once. The outer loop reads Count afresh each time and so sends them too.
        if (_delivering) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Send(in e, true);
                Send(in e, false);
            }
        }
        finally
        {
            // Also runs when a callback throws, so old events are not sent again in the next step.
            _events.Clear();
            _delivering = false;
        }
    }

    /// <summary>
    /// Tells one side of the pair. Values are stored as A sees them, so velocity and normal are
    /// negated for B: a ball gets (0, 1) from the floor, and the floor gets (0, -1).
    /// </summary>
    private void Send(in PendingContact e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var body = sideA ? e.BodyA : e.BodyB;
        var flag = ContactDispatcher.Flag(e.Trigger, e.Phase, planar: true);
        if (!_dispatcher.Gather(self.GameObject, body?.GameObject, flag)) return;
        // Triggers leave _collision unfilled, so for them just the other collider has meaning.
        if (!e.Trigger)
        {
            var c = _collision;
            // Here Collider is the one that was met, while in the contact points below Collider is
            // the one being told.
            c.Collider = other;
            c.OtherCollider = self;
            c.Rigidbody = sideA ? e.BodyB : e.BodyA;
            c.RelativeVelocity = sideA ? e.RelativeVelocity : -e.RelativeVelocity;
            var normal = sideA ? e.Normal : -e.Normal;
            c.Buffer[0] = new ContactPoint2D { Point = e.P0, Normal = normal, Collider = self, OtherCollider = other };
            c.Buffer[1] = new ContactPoint2D { Point = e.P1, Normal = normal, Collider = self, OtherCollider = other };
            c.ContactCount = e.Count;
        }
        _dispatcher.Send(flag, other, _collision);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Whether the collider touches another (a given one, or any on the mask) after the last step.</summary>
    internal bool IsTouching(Collider2D c, Collider2D? other, int layerMask)
    {
        if (c.Fixture is not { } f || f.Body is not { } host) return false;
        for (var e = host.ContactList; e is not null; e = e.Next)
        {
            var contact = e.Contact;
            if (!contact.IsTouching || !contact.Enabled) continue;
            Fixture otherFixture;
            // The list belongs to the whole body, which may carry several colliders, so contacts
            // of its other fixtures are passed over.
            if (contact.FixtureA == f) otherFixture = contact.FixtureB;
            else if (contact.FixtureB == f) otherFixture = contact.FixtureA;
            else continue;
            if (otherFixture.Tag is not Collider2D oc) continue;
            // When a given collider is asked for, the mask plays no part.
            if (other is not null) { if (ReferenceEquals(oc, other)) return true; continue; }
            if ((layerMask & (1 << oc.GameObject.Layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Every collider on the mask that overlaps a box at a world x-y point, turned by an angle in degrees.</summary>
    internal void OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask, List<Collider2D> results)
    {
        // A negative size counts as positive: (2, -4) gives corners at x = ±1 and y = ±2.
        var half = Vector2.Abs(size) * 0.5f;
        var box = new Vertices(4)
        {
            new AVector2(-half.X, -half.Y), new AVector2(half.X, -half.Y),
            new AVector2(half.X, half.Y), new AVector2(-half.X, half.Y),
        };
        _overlapShape = new PolygonShape(box, 1f);
        _overlapTransform = new nkast.Aether.Physics2D.Common.Transform(PlanarPose.ToAether(point), angle * (MathF.PI / 180f));
        _overlapShape.ComputeAABB(out var aabb, ref _overlapTransform, 0);
        _overlapMask = layerMask;
        _overlapResults = results;
        // The solver offers fixtures whose bounding boxes meet this one, and OverlapFixture then
        // makes the exact test.
        try { W.QueryAABB(_overlapCallback, ref aabb); }
        finally { _overlapResults = null; _overlapShape = null; }
    }

    /// <summary>Every collider on the mask that overlaps a circle at a world x-y point.</summary>
    internal void OverlapCircle(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        _overlapShape = new CircleShape(MathF.Abs(radius), 1f);
        _overlapTransform = new nkast.Aether.Physics2D.Common.Transform(PlanarPose.ToAether(point), 0f);
        _overlapShape.ComputeAABB(out var aabb, ref _overlapTransform, 0);
        _overlapMask = layerMask;
        _overlapResults = results;
        try { W.QueryAABB(_overlapCallback, ref aabb); }
        finally { _overlapResults = null; _overlapShape = null; }
    }

    /// <summary>
    /// Returns true in every case because false would end the query early. Triggers are reported
    /// too, as nothing here looks at IsSensor.
    /// </summary>
    private bool OverlapFixture(Fixture f)
    {
        if (f.Tag is not Collider2D c || _overlapResults is null || _overlapShape is null) return true;
        if ((_overlapMask & (1 << c.GameObject.Layer)) == 0 || _overlapResults.Contains(c)) return true;
        f.Body.GetTransform(out var xf);
        if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(_overlapShape, 0, f.Shape, 0, ref _overlapTransform, ref xf)) _overlapResults.Add(c);
        return true;
    }
}
