/*
 * Keeps a Jitter2 world in step with the engine's transforms and runs it from loop hooks.
 * Colliders are attached either to the nearest body above them or to a static solver body of their
 * own, and are attached again when that changes. Simulate copies moved transforms into the solver,
 * gathers per-body records, lets the solver take its substeps with OnPreSubStep adding wheel,
 * spring and body forces, then writes poses back and delivers contacts. The solver places a body
 * at its centre of mass while transforms use the object's origin, so poses are converted on each
 * crossing. Changes to the solver's contents first wait for running raycast batches through
 * CompleteBatches.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// The physics of one engine loop: the solver world, the bodies and colliders in it, the layer matrix,
/// and the step that runs in the loop's physics phase.
/// </summary>
internal sealed class PhysicsWorld : ILoopWorld<PhysicsWorld>, IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
{

    internal readonly EngineLoop Loop;
    internal readonly JWorld J;
    internal readonly ContactTracker Contacts;
    internal readonly PhysicsQuery Query;
    /// <summary>
    /// The order of this list matters: wheel states and step records are laid out in it, so bodies
    /// must not come or go between OrderWheelStates and the end of a step.
    /// </summary>
    internal readonly List<Rigidbody> Bodies = new();
    internal readonly List<Collider> Statics = new();
    /// <summary>
    /// Maps a solver shape id to its collider. Attach and RebuildBody add entries and RemoveShapes
    /// takes them out, so it has to follow each change of a shape list.
    /// </summary>
    internal readonly Dictionary<ulong, Collider> ShapeOwners = new();
    /// <summary>
    /// One row per layer, where a set bit b means layer b is ignored. SetIgnoreLayers writes both
    /// rows, so the matrix stays symmetric and either argument order gives the same answer.
    /// </summary>
    private readonly uint[] _ignoreMatrix = new uint[32];
    private readonly List<RaycastBatch> _runningBatches = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Arbiter> _scratchArbiters = new();
    /// <summary>
    /// The hooks are kept in fields because Dispose must hand the same delegate instances back to
    /// remove them.
    /// </summary>
    private readonly Action<float> _physicsHook;
    private readonly Action<float> _interpolationHook;
    private readonly Action<float> _endOfFrameHook;
    private readonly Action<float> _debugDrawHook;
    private readonly Action<GameObject> _layerChanged;
    private readonly JWorld.WorldStep _preSubStep;
    private const int TyrePasses = 4;
    private bool _stepping;
    private bool _disposed;
    /// <summary>
    /// Counts substeps within one step. Simulate resets it, and OnPreSubStep uses it to apply
    /// one-off impulses in the first substep only.
    /// </summary>
    private int _substepIndex;

    /// <summary>
    /// The states of the wheels on bodies, each body's wheels side by side in its wheel order and the bodies in
    /// their order (once <see cref="OrderWheelStates"/> ran), so a substep walks them in a row.
    /// </summary>
    internal WheelState[] WheelStates = new WheelState[16];
    /// <summary>
    /// The second buffer for OrderWheelStates, which copies into it and then swaps the two, so
    /// reordering normally allocates nothing.
    /// </summary>
    private WheelState[] _spareWheelStates = new WheelState[16];
    /// <summary>
    /// Counts the slots handed out, including ones emptied by ReturnWheelState, until
    /// OrderWheelStates closes the gaps.
    /// </summary>
    private int _wheelStateCount;
    private bool _wheelStatesOutOfOrder;

    // What the substeps read of each body, gathered in body order as the step starts: nothing of it changes
    // during the solver's step, so the substeps need not visit the body objects for it.
    private BodyStep[] _bodySteps = new BodyStep[16];
    private int _bodyStepCount;

    internal struct BodyStep
    {
        public Rigidbody Body;
        public JRigidBody? J;
        public bool Kinematic;
        public bool UseGravity;
        public bool HasForces;
        public int FirstWheel;
        public int WheelCount;
        public int SpringCount;
        public float Mass;
        public float Drag;
        public float AngularDrag;
        public Vector3 CenterOfMass;
        public Vector3 LinearMask;
        public Vector3 AngularMask;
    }

    internal Vector3 Gravity = new(0f, -9.81f, 0f);
    internal bool QueriesHitTriggers = true;
    internal bool AutoSimulation = true;
    internal bool AutoSyncTransforms;
    internal bool DebugDraw;
    internal IPhysicsDebugDraw? DebugSink;

    private PhysicsWorld(EngineLoop loop)
    {
        Loop = loop;
        // The solver's own gravity is zero because ApplyBodyForces adds Gravity per body, where
        // UseGravity and the linear mask can be honoured. With two substeps, a step of 0.02 runs
        // as two of 0.01.
        J = new JWorld
        {
            Gravity = JVector.Zero,
            SubstepCount = 2,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        // Two static colliders never collide (no body moves them), so their overlaps are not tracked: a scene
        // of many static triangles (a globe of country meshes) would otherwise pay for every neighbouring pair.
        // A static trigger still reports the static colliders inside it.
        J.DynamicTree.Filter = static (a, b) => JWorld.DefaultDynamicTreeFilter(a, b)
            && !(StaticSolid(a) && StaticSolid(b));
        Contacts = new ContactTracker(this);
        Query = new PhysicsQuery(this);
        _preSubStep = OnPreSubStep;
        J.PreSubStep += _preSubStep;
        // AutoSimulation stops only this hook; a direct call to Simulate still steps the world.
        _physicsHook = dt => { if (AutoSimulation) Simulate(dt); };
        _interpolationHook = _ => Interpolate();
        _endOfFrameHook = _ => CompleteBatches();
        _debugDrawHook = _ => { if (DebugDraw && DebugSink is { } sink) PhysicsDebugDrawer.Draw(this, sink); };
        loop.AddHook(LoopPhase.Physics, _physicsHook);
        loop.AddHook(LoopPhase.AfterUpdate, _interpolationHook, -1000);
        loop.AddHook(LoopPhase.Render, _debugDrawHook, -1000);
        loop.AddHook(LoopPhase.EndOfFrame, _endOfFrameHook);
        _layerChanged = OnLayerChanged;
        // The event is static and so holds a reference to this world until Dispose unsubscribes.
        GameObject.LayerChanged += _layerChanged;
    }

    /// <summary>The world of the running loop, made (and hooked into the loop) on first use.</summary>
    internal static PhysicsWorld ForCurrentLoop() => LoopWorld<PhysicsWorld>.ForCurrentLoop();

    static PhysicsWorld ILoopWorld<PhysicsWorld>.Create(EngineLoop loop) => new(loop);

    public bool IsDisposed => _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        // Batches finish while the solver world still exists, and before the flag is set that
        // turns the world's entry points off.
        CompleteBatches();
        _disposed = true;
        GameObject.LayerChanged -= _layerChanged;
        Loop.RemoveHook(LoopPhase.Physics, _physicsHook);
        Loop.RemoveHook(LoopPhase.AfterUpdate, _interpolationHook);
        Loop.RemoveHook(LoopPhase.Render, _debugDrawHook);
        Loop.RemoveHook(LoopPhase.EndOfFrame, _endOfFrameHook);
        foreach (var b in Bodies)
        {
            b.World = null;
            b.ReleaseSolverBody(keepVelocity: false);
            foreach (var wheel in b.Wheels) wheel.StateReturned();
        }
        // The static solver bodies are not removed one by one, since the whole solver world is
        // disposed below.
        foreach (var c in Statics) { c.World = null; c.StaticBody = null; }
        Bodies.Clear();
        Statics.Clear();
        J.Dispose();
    }

    // ---------------------------------------------------------------- layers

    internal bool IgnoresLayers(int a, int b) => (_ignoreMatrix[a] & (1u << b)) != 0;

    /// <summary>Layers that layer <paramref name="layer"/> collides with.</summary>
    internal int CollisionMask(int layer) => (int)~_ignoreMatrix[layer];

    internal void SetIgnoreLayers(int a, int b, bool ignore)
    {
        // Casting to uint turns negative numbers into huge ones, so a single comparison checks
        // both ends of the range.
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layers are 0..31.");
        CompleteBatches();
        // Both rows change together. Ignoring layers 2 and 5 sets the bit worth 32 in row 2 and
        // the bit worth 4 in row 5.
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
        // Contacts already made between the two layers must not keep pushing.
        foreach (var body in Bodies)
        {
            // Contacts of all bodies are dropped, not just those of the two layers; the next step
            // finds again the ones that still apply. Wheels cache their mask, so it is renewed
            // here too.
            if (body.J is { } j) DropContacts(j);
            foreach (var wheel in body.Wheels) wheel.RayMask = CollisionMask(wheel.GameObject.Layer);
        }
    }

    private void OnLayerChanged(GameObject go)
    {
        if (_disposed) return;
        var list = go.Components;
        // The ray mask is plain data on the wheel, so it is renewed even when another loop is
        // current. The contacts below are touched only when this world's loop is the current one.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is WheelCollider { Body: not null } wheel && wheel.World == this) wheel.RayMask = CollisionMask(go.Layer);
        if (!ReferenceEquals(EngineLoop.Current, Loop)) return;
        CompleteBatches();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider c || c.World != this) continue;
            if (c.Body?.J is { } j) DropContacts(j);
            else if (c.StaticBody is { } s) DropContacts(s);
        }
    }

    private void DropContacts(JRigidBody body)
    {
        // Removing an arbiter changes the body's contact set, so the contacts are copied to a
        // scratch list before the first removal.
        _scratchArbiters.Clear();
        foreach (var a in body.Contacts) _scratchArbiters.Add(a);
        foreach (var a in _scratchArbiters) J.Remove(a);
        _scratchArbiters.Clear();
    }

    // ---------------------------------------------------------------- filters

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Shapes that belong to no collider are left to the solver's normal handling.
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if (IgnoresLayers(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer)) return false;
        if (!a.Owner.IsTrigger && !b.Owner.IsTrigger) return true;
        // A trigger only needs to know that it overlaps: a boolean test, never the contact solver
        // (a large trigger sphere sunk in the ground sends that into its deepest, slowest case).
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && Overlaps(sa, sb)) Contacts.Touch(a.Owner, b.Owner);
        // A pair with a trigger ends here whether it overlaps or not. Touch has noted an overlap,
        // and the solver never builds a contact for it.
        return false;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var boxA = a.WorldBoundingBox;
        var boxB = b.WorldBoundingBox;
        // The bounds are disjoint as soon as one axis separates them. This cheap test comes first
        // because the exact test below costs far more; bounds that merely touch go on to it.
        if (boxA.Max.X < boxB.Min.X || boxB.Max.X < boxA.Min.X
            || boxA.Max.Y < boxB.Min.Y || boxB.Max.Y < boxA.Min.Y
            || boxA.Max.Z < boxB.Min.Z || boxB.Max.Z < boxA.Min.Z) return false;
        if (a.RigidBody is not { } ja || b.RigidBody is not { } jb) return false;
        return NarrowPhase.Overlap(a, b, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Triggers never get here: the broad phase answers them.
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
        return !a.Owner.IsTrigger && !b.Owner.IsTrigger;
    }

    // ---------------------------------------------------------------- registration

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c, PhysicsWorld? world)
    {
        // The walk starts at the collider's own object, so a body there wins over one further up.
        // With a world given, bodies not registered in it are passed over, which RemoveBody relies
        // on.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Rigidbody rb || rb.IsDestroyed) continue;
                if (world is null || rb.World == world) return rb;
            }
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World is not null) return;
        CompleteBatches();
        c.World = this;
        c.OwnTransform = c.Transform;
        c.Shapes.Clear();
        Attach(c, FindBody(c, this), rebuild: true);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        CompleteBatches();
        Detach(c, rebuild: true);
        c.World = null;
        // Told last, when the collider has already left its body and the solver.
        Contacts.OnColliderRemoved(c);
    }

    /// <summary>
    /// Joins a collider to a body, or gives it a static solver body when there is none. Callers
    /// that attach several colliders pass rebuild as false and rebuild the body once at the end; on
    /// the static path the flag has no effect.
    /// </summary>
    private void Attach(Collider c, Rigidbody? body, bool rebuild)
    {
        if (body is not null)
        {
            c.Body = body;
            body.Colliders.Add(c);
            // Colliders on the body's own object cannot move relative to it. Only those on other
            // objects go into ChildColliders, where SyncBody watches them for changes.
            if (!ReferenceEquals(c.GameObject, body.GameObject))
            {
                body.ChildColliders.Add(c);
                body.ChildChainsStale = true;
            }
            // A wheel adds no shapes, so the body is not rebuilt. It takes a state slot instead,
            // and the share of mass each wheel carries must be worked out again.
            if (c is WheelCollider wheel)
            {
                body.Wheels.Add(wheel);
                TakeWheelState(wheel);
                wheel.RayMask = CollisionMask(c.GameObject.Layer);
                wheel.Attached(body);
                body.SprungMassDirty = true;
            }
            else if (rebuild) RebuildBody(body);
            return;
        }
        c.Body = null;
        // A collider without shapes gets no solver body and does not enter Statics. It stays
        // registered, so AddBody can still pick it up when a body appears above it.
        if (!c.HasShapes) return;
        var t = c.Transform;
        var s = J.CreateRigidBody();
        s.Tag = c;
        s.MotionType = MotionType.Static;
        c.StaticBody = s;
        c.Shapes.Clear();
        // Only the scale is built into the shapes; position and rotation go to the solver body.
        // That is why SyncTransforms can move a static collider cheaply but must rebuild it when
        // its scale changes.
        c.CreateShapes(new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale), c.Shapes);
        foreach (var shape in c.Shapes)
        {
            s.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ShapeOwners[shape.ShapeId] = c;
        }
        // The solver gets values within bounds: a friction of -0.2 becomes 0 and a bounciness of
        // 1.5 becomes 1.
        s.Friction = MathF.Max(0f, c.Material.DynamicFriction);
        s.Restitution = Math.Clamp(c.Material.Bounciness, 0f, 1f);
        s.Position = t.Position;
        s.Orientation = t.Rotation;
        // Records the pose the solver now has, which SyncTransforms compares against to find later
        // moves.
        c.SyncedPosition = t.Position;
        c.SyncedRotation = t.Rotation;
        c.SyncedScale = t.LossyScale;
        c.SyncedVersion = t.Version;
        Statics.Add(c);
    }

    /// <summary>
    /// Undoes Attach but leaves c.World set, so the collider stays registered and can be attached
    /// elsewhere straight away. Pass rebuild as false when the body is going away or will be
    /// rebuilt by the caller.
    /// </summary>
    private void Detach(Collider c, bool rebuild)
    {
        if (c.Body is { } body)
        {
            body.Colliders.Remove(c);
            if (body.ChildColliders.Remove(c)) body.ChildChainsStale = true;
            if (c is WheelCollider wheel)
            {
                body.Wheels.Remove(wheel);
                ReturnWheelState(wheel);
                body.SprungMassDirty = true;
            }
            else if (body.J is { } j)
            {
                RemoveShapes(c, j);
                if (rebuild) RebuildBody(body);
            }
            c.Body = null;
            return;
        }
        if (c.StaticBody is { } s)
        {
            RemoveShapes(c, s);
            J.Remove(s);
            c.StaticBody = null;
            Statics.Remove(c);
        }
    }

    private void RemoveShapes(Collider c, JRigidBody host)
    {
        foreach (var shape in c.Shapes)
        {
            ShapeOwners.Remove(shape.ShapeId);
            // A shape that is not on this host is only forgotten, not removed from it. Mass is
            // preserved because RebuildBody computes it afterwards.
            if (shape.RigidBody == host) host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.World is not null) return;
        CompleteBatches();
        body.World = this;
        body.OwnTransform = body.Transform;
        body.Colliders.Clear();
        body.ChildColliders.Clear();
        body.ChildChainsStale = true;
        body.Wheels.Clear();
        // The solver body has to exist before the final RebuildBody, which returns without doing
        // anything when there is none.
        body.CreateSolverBody(J);
        Bodies.Add(body);
        // Colliders below the new body (up to the next body) now belong to it.
        _scratchColliders.Clear();
        body.GameObject.CollectComponentsInChildren(_scratchColliders, false);
        foreach (var c in _scratchColliders)
        {
            if (c.World != this) continue;
            var owner = FindBody(c, this);
            // Colliders under a nearer body keep their owner and are skipped.
            if (owner == c.Body) continue;
            // A body that loses a collider is rebuilt at once, while the new body waits for the
            // single rebuild after the loop.
            Detach(c, rebuild: c.Body is not null && c.Body != body);
            Attach(c, owner, rebuild: false);
        }
        _scratchColliders.Clear();
        RebuildBody(body);
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.World != this) return;
        CompleteBatches();
        // Copied because Detach removes entries from the list, and because the same colliders are
        // needed again below to find new owners.
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders) Detach(c, rebuild: false);
        // Fetched before ReleaseSolverBody so that the solver body can still be removed from the
        // solver afterwards.
        var j = body.J;
        body.ReleaseSolverBody(keepVelocity: true);
        if (j is not null) J.Remove(j);
        // Must be cleared before the colliders are attached again: FindBody accepts only bodies of
        // this world, so it now passes over this one and finds a body higher up or none.
        body.World = null;
        Bodies.Remove(body);
        foreach (var c in colliders)
            if (c.World == this) Attach(c, FindBody(c, this), rebuild: true);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.World != this) return;
        CompleteBatches();
        if (c.Body is { } body)
        {
            // A wheel has no solver shapes to rebuild; PrepareBody refreshes its frame before the
            // next step uses it.
            if (c is WheelCollider w) w.FrameDirty = true;
            else RebuildBody(body);
            return;
        }
        Detach(c, rebuild: false);
        Attach(c, FindBody(c, this), rebuild: true);
    }

    /// <summary>Rebuilds a body's shapes from its colliders, with its centre of mass and inertia.</summary>
    internal void RebuildBody(Rigidbody body)
    {
        // Runs in two passes, because the shapes can be shifted to the centre of mass only once
        // the centre is known. The first builds shapes in the body's frame and sums mass, the
        // second shifts them, adds them to the solver body and sums inertia.
        if (body.World != this || body.J is not { } j) return;
        CompleteBatches();
        var bt = body.Transform;
        var bodyPosition = bt.Position;
        var bodyRotation = bt.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        float totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in body.Colliders)
        {
            if (c is WheelCollider wheel) { wheel.FrameDirty = true; continue; }
            RemoveShapes(c, j);
            var ct = c.Transform;
            // The collider's pose seen from the body: with an unrotated body at (10, 0, 0) and a
            // collider at (10, 1, 0), the frame position is (0, 1, 0).
            var frame = new ShapeFrame(Vector3.Transform(ct.Position - bodyPosition, inverse), Quaternion.Normalize(inverse * ct.Rotation), ct.LossyScale);
            c.CreateShapes(frame, c.Shapes);
            // Notes which relative pose the shapes were built for, so SyncBody does not rebuild
            // them again for the same change.
            c.ChainVersion = ChainVersion(ct, bt);
            body.ChildChainsStale = true;
            // Triggers get shapes but count for neither mass nor inertia, so adding one does not
            // shift the body's balance.
            if (c.IsTrigger) continue;
            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out _, out var com, out float m);
                totalMass += m;
                weighted += (Vector3)com * m;
            }
        }
        // The average of the shape centres weighted by mass: a mass of 1 at height 0 and 3 at
        // height 2 give 6 / 4 = 1.5. Without solid shapes the automatic centre is the body's
        // origin.
        var center = body.AutomaticCenterOfMass ? (totalMass > 0f ? weighted / totalMass : Vector3.Zero) : body.CenterOfMass;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in body.Colliders)
        {
            foreach (var shape in c.Shapes)
            {
                // The solver turns a body about its own origin, so the shapes move back by the
                // centre of mass to make the two coincide.
                if (shape is ColliderShape cs) cs.Translation -= (JVector)center;
                j.AddShape(shape, MassInertiaUpdateMode.Preserve);
                ShapeOwners[shape.ShapeId] = c;
                if (c.IsTrigger) continue;
                shape.CalculateMassInertia(out var si, out _, out _);
                JSymmetricMatrix.Add(in inertia, in si, out inertia);
            }
        }
        // Shape masses come from their volume, so the inertia is scaled to the mass set on the
        // body: shapes summing to 1000 on a body of 50 are scaled by 0.05. Only the diagonal is
        // kept. With no solid shape, a mass of 12 gives 2 on each axis.
        Vector3 diagonal = totalMass > 0f
            ? new Vector3(inertia.M11, inertia.M22, inertia.M33) * (body.Mass / totalMass)
            : Vector3.One * (body.Mass / 6f);
        // The small floor keeps each axis above zero so that the inertia can be inverted.
        body.SetComputedMassProperties(center, Vector3.Max(diagonal, new Vector3(1e-7f)));
        body.ApplyMassProperties();
        // The solver holds one friction and one restitution per body, so the first solid
        // collider's material stands for the whole body. With no solid collider the old values
        // stay.
        var first = FirstSolid(body);
        if (first is not null)
        {
            j.Friction = MathF.Max(0f, first.Material.DynamicFriction);
            j.Restitution = Math.Clamp(first.Material.Bounciness, 0f, 1f);
        }
        var rotation = (Quaternion)j.Orientation;
        // The centre of mass may have moved, so the solver position is worked out again from the
        // transform; otherwise the object would jump by the difference when its pose is written
        // back.
        j.Position = bodyPosition + Vector3.Transform(body.CenterOfMass, rotation);
        body.WrittenScale = bt.LossyScale;
    }

    private static Collider? FirstSolid(Rigidbody body)
    {
        foreach (var c in body.Colliders)
            if (!c.IsTrigger && c.HasShapes) return c;
        return null;
    }

    /// <summary>
    /// Sum of the local versions of the transforms from t up to (not including) the body's; −1 when the body
    /// is no longer above. Only a change of the collider's pose relative to its body moves it: the body
    /// moving (which touches every child's world pose) does not, so a moving body keeps its shapes.
    /// </summary>
    internal static long ChainVersion(Transform t, Transform bodyTransform)
    {
        // For a collider at local version 3 under a parent at 4 the sum is 7, and a change to
        // either gives a different sum. A collider on the body's own object gives 0.
        long sum = 0;
        for (var x = t; x is not null; x = x.Parent)
        {
            if (ReferenceEquals(x, bodyTransform)) return sum;
            sum += x.LocalVersion;
        }
        return -1;
    }

    // ---------------------------------------------------------------- wheel states

    private void TakeWheelState(WheelCollider wheel)
    {
        if (_wheelStateCount == WheelStates.Length) Array.Resize(ref WheelStates, WheelStates.Length * 2);
        int slot = _wheelStateCount++;
        // The state is copied in while the wheel still holds it; from StateMovedTo on, the wheel
        // goes by its slot in the array. The slot is taken at the end, so body order is lost until
        // OrderWheelStates runs.
        WheelStates[slot] = wheel.State;
        wheel.StateMovedTo(this, slot);
        _wheelStatesOutOfOrder = true;
    }

    private void ReturnWheelState(WheelCollider wheel)
    {
        int slot = wheel.StateSlot(this);
        // A negative slot means this world holds no state for the wheel, so there is nothing to
        // give back.
        if (slot < 0) return;
        // Comes before the slot is wiped, while the array still has the wheel's current state.
        wheel.StateReturned();
        // The slot stays empty until the states are put in order again.
        WheelStates[slot] = default;
        _wheelStatesOutOfOrder = true;
    }

    /// <summary>Puts the wheel states in body order again after wheels or bodies came or went.</summary>
    private void OrderWheelStates()
    {
        if (!_wheelStatesOutOfOrder) return;
        _wheelStatesOutOfOrder = false;
        var from = WheelStates;
        // Made at least as long as the current buffer, so the states taken over always fit.
        if (_spareWheelStates.Length < from.Length) _spareWheelStates = new WheelState[from.Length];
        var to = _spareWheelStates;
        int n = 0;
        foreach (var body in Bodies)
        {
            // With two wheels on the first body and one on the second, the first wheels are 0 and
            // 2. Bodies without wheels get an index too, with a count of zero.
            body.FirstWheelState = n;
            foreach (var wheel in body.Wheels)
            {
                // The old slot must be read before StateMovedTo replaces it with the new one.
                to[n] = from[wheel.StateSlot(this)];
                wheel.StateMovedTo(this, n);
                n++;
            }
        }
        // The old buffer becomes the next spare; clearing the used part drops references it may
        // still hold. Since WheelStates now names another array, a reference taken before this
        // call points at the wrong one.
        Array.Clear(from, 0, _wheelStateCount);
        _spareWheelStates = from;
        WheelStates = to;
        _wheelStateCount = n;
    }

    // ---------------------------------------------------------------- batches

    internal void TrackBatch(RaycastBatch batch) { if (!_runningBatches.Contains(batch)) _runningBatches.Add(batch); }

    internal void UntrackBatch(RaycastBatch batch) => _runningBatches.Remove(batch);

    /// <summary>Waits for running raycast batches before the world changes.</summary>
    internal void CompleteBatches()
    {
        // Runs from the end and checks the index again, because completing a batch may take it, or
        // others, off the list.
        for (int i = _runningBatches.Count - 1; i >= 0; i--)
            if (i < _runningBatches.Count) _runningBatches[i].Complete();
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>One physics step: sync moved transforms, simulate, move transforms, then contact callbacks.</summary>
    internal void Simulate(float dt)
    {
        // The negated test also refuses NaN, so a bad time step leaves the world untouched.
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        if (_stepping) throw new InvalidOperationException("Physics cannot be stepped from inside its own step.");
        CompleteBatches();
        _stepping = true;
        try
        {
            // The order matters: syncing can move wheels between bodies, so the states are put in
            // order after it, and the records below need the final first-wheel indexes.
            SyncTransforms(dt);
            OrderWheelStates();
            Contacts.BeginStep();
            // Grows to at least double, so adding bodies one at a time does not allocate on each
            // step.
            if (_bodySteps.Length < Bodies.Count) _bodySteps = new BodyStep[Math.Max(Bodies.Count, _bodySteps.Length * 2)];
            // Records of bodies that left since the last step would keep them alive.
            if (_bodyStepCount > Bodies.Count) Array.Clear(_bodySteps, Bodies.Count, _bodyStepCount - Bodies.Count);
            _bodyStepCount = Bodies.Count;
            for (int i = 0; i < Bodies.Count; i++) PrepareBody(Bodies[i], dt, ref _bodySteps[i]);
            _substepIndex = 0;
            // The second argument turns the solver's threads off, so the filters and OnPreSubStep
            // run on this thread.
            J.Step(dt, false);
            foreach (var body in Bodies) FinishBody(body, dt);
            Contacts.Collect();
        }
        finally
        {
            // Reset even when the step throws, as the guard above would otherwise refuse every
            // later step.
            _stepping = false;
        }
        // Callbacks run after the flag is cleared and the poses are written, so they see the
        // finished step and may change the world or even step it again.
        Contacts.Deliver();
    }

    /// <summary>Brings bodies and static colliders up to date with transforms moved by code.</summary>
    internal void SyncTransforms(float dt)
    {
        CompleteBatches();
        // Bodies come first: a collider that leaves its body here may be added to Statics, and the
        // loop below then finds it already in sync.
        for (int i = 0; i < Bodies.Count; i++) SyncBody(Bodies[i], dt);
        for (int i = 0; i < Statics.Count; i++)
        {
            var c = Statics[i];
            var t = c.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            // The version alone is not enough to move anything, because it also changes when a
            // parent is touched; the pose is compared again further down.
            if (t.Version == c.SyncedVersion && position == c.SyncedPosition && rotation == c.SyncedRotation) continue;
            c.SyncedVersion = t.Version;
            var scale = t.LossyScale;
            if (scale != c.SyncedScale || FindBody(c, this) is not null)
            {
                // Resized, or moved under a body: build it again.
                Detach(c, rebuild: false);
                Attach(c, FindBody(c, this), rebuild: true);
                // Detach took this entry out and Attach may have added it at the end, so the same
                // index now holds the next collider. A rebuilt one met again at the end has fresh
                // synced values and is skipped.
                i--;
                continue;
            }
            // A parent was touched but this pose is the same: moving the body would refresh every shape for nothing.
            if (position == c.SyncedPosition && rotation == c.SyncedRotation) continue;
            c.SyncedPosition = position;
            c.SyncedRotation = rotation;
            if (c.StaticBody is { } s)
            {
                s.Position = position;
                s.Orientation = rotation;
            }
        }
    }

    private void SyncBody(Rigidbody body, float dt)
    {
        if (body.J is not { } j) return;
        var t = body.OwnTransform;
        var position = t.Position;
        var rotation = t.Rotation;
        bool rebuild = false;
        // The Written values are the pose this world last put on the transform, so any difference
        // means other code moved it, and that pose overrides the solver's.
        if (t.Version != body.WrittenVersion || position != body.WrittenPosition || rotation != body.WrittenRotation)
        {
            if (t.LossyScale != body.WrittenScale) rebuild = true;
            if (position != body.WrittenPosition || rotation != body.WrittenRotation)
            {
                j.Orientation = rotation;
                j.Position = position + Vector3.Transform(body.CenterOfMass, rotation);
                // Resetting the interpolation makes a body placed by code appear there at once
                // instead of gliding from its old pose.
                body.RecordPose(t, position, rotation, resetInterpolation: true);
            }
            else body.WrittenVersion = t.Version;
        }
        // Colliders on the body's own object always sit where the body is.
        var colliders = body.ChildColliders;
        if (body.ChildChainsStale) RefreshChildChains(body);
        // Entries match ChildColliders by index, so the array has to be refreshed whenever that
        // list changes. It holds just the transform and version, which spares visiting each
        // collider when nothing moved.
        var chains = body.ChildChains;
        for (int i = 0; i < colliders.Count; i++)
        {
            long v = ChainVersion(chains[i].Transform, t);
            if (v == chains[i].Version) continue;
            var c = colliders[i];
            // RebuildBody has already built the shapes for this version and only the cached copy
            // is behind, so catching up is enough.
            if (v == c.ChainVersion)
            {
                chains[i].Version = v;
                continue;
            }
            if (v < 0)
            {
                // Moved out from under this body.
                Detach(c, rebuild: false);
                Attach(c, FindBody(c, this), rebuild: true);
                // A wheel has no shapes on the body, so its leaving calls for no rebuild.
                rebuild |= c is not WheelCollider;
                // Detach shortened the list, so the entries must be lined up again and the current
                // index looked at once more.
                RefreshChildChains(body);
                chains = body.ChildChains;
                i--;
                continue;
            }
            c.ChainVersion = v;
            chains[i].Version = v;
            if (c is WheelCollider w) w.FrameDirty = true;
            else rebuild = true;
        }
        // One rebuild covers all the changes found above. It comes before the pending moves
        // because it can change the centre of mass they use.
        if (rebuild) RebuildBody(body);

        if (body.MovePending || body.RotatePending)
        {
            var targetRotation = body.RotatePending ? body.RotateTarget : (Quaternion)j.Orientation;
            var targetPosition = body.MovePending ? body.MoveTarget : body.Position;
            var targetCenter = targetPosition + Vector3.Transform(body.CenterOfMass, targetRotation);
            if (body.IsKinematic)
            {
                // A kinematic body gets the velocity that reaches the target within this step, so
                // the solver sees it moving and it can push what it touches. A move of 0.1 in a
                // step of 0.02 gives 5.
                j.Velocity = (targetCenter - (Vector3)j.Position) / dt;
                var delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse((Quaternion)j.Orientation));
                // A quaternion and its negative are the same rotation. Choosing the one with
                // positive W gives the shorter way round, 90 degrees one way rather than 270 the
                // other.
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                // The vector part divided by the sine is the axis. A quarter turn has W 0.7071, so
                // the angle is 1.571, and in a step of 0.02 the speed is 78.5 radians per second.
                // Near zero there is no usable axis, so the velocity is zero.
                j.AngularVelocity = sin > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt) : Vector3.Zero;
            }
            else
            {
                // A dynamic body is put at the target at once and is done. A kinematic one keeps
                // its pending flags until FinishBody has set it exactly on the target.
                j.Orientation = targetRotation;
                j.Position = targetCenter;
                body.MovePending = body.RotatePending = false;
            }
        }
    }

    private static void RefreshChildChains(Rigidbody body)
    {
        var colliders = body.ChildColliders;
        if (body.ChildChains.Length < colliders.Count) body.ChildChains = new Rigidbody.ChildChain[Math.Max(colliders.Count, 4)];
        var chains = body.ChildChains;
        for (int i = 0; i < colliders.Count; i++) chains[i] = new Rigidbody.ChildChain { Transform = colliders[i].OwnTransform, Version = colliders[i].ChainVersion };
        // Clears the unused tail so that transforms of colliders that left are not kept alive.
        Array.Clear(chains, colliders.Count, chains.Length - colliders.Count);
        body.ChildChainsStale = false;
    }

    private void PrepareBody(Rigidbody body, float dt, ref BodyStep step)
    {
        var j = body.J;
        step = new BodyStep
        {
            Body = body,
            J = j,
            Kinematic = body.IsKinematic,
            UseGravity = body.UseGravity,
            HasForces = body.HasForces,
            FirstWheel = body.FirstWheelState,
            WheelCount = body.Wheels.Count,
            SpringCount = body.Springs.Count,
            Mass = body.Mass,
            Drag = body.Drag,
            AngularDrag = body.AngularDrag,
            CenterOfMass = body.CenterOfMass,
            LinearMask = body.LinearMask,
            AngularMask = body.AngularMask,
        };
        // The record is written in full even without a solver body, so the null J makes the
        // substeps skip it and no values of an earlier body remain.
        if (j is null) return;
        body.StepStartVelocity = j.Velocity;
        body.StepStartAngularVelocity = j.AngularVelocity;
        body.StepStartCenter = j.Position;
        // Must come before the wheels are simulated; the flag is set whenever a wheel joins or
        // leaves.
        if (body.SprungMassDirty) WheelSuspension.ComputeSprungMasses(body);
        if (!j.IsActive || body.IsKinematic) return;
        var wheels = body.Wheels;
        var states = WheelStates;
        int first = body.FirstWheelState;
        for (int i = 0; i < wheels.Count; i++)
        {
            // Taken by ref, so FindGround writes into the shared array that the substeps read, not
            // into a copy.
            ref var wheel = ref states[first + i];
            // The frame has to be current before the ground search, which starts from it. The
            // search runs once per step and the substeps use its result.
            if (wheel.FrameDirty) wheels[i].RefreshFrame(body);
            wheel.FindGround(this, body, ref j.Data);
        }
    }

    /// <summary>
    /// Called by the solver before each substep. For each awake dynamic body it handles wheels,
    /// then springs, then gravity and forces, then drag; the records and wheel states must have
    /// been prepared by Simulate.
    /// </summary>
    private void OnPreSubStep(TimeStep step)
    {
        float h = step.SubstepDt;
        bool first = _substepIndex == 0;
        _substepIndex++;
        var gravity = Gravity;
        var steps = _bodySteps.AsSpan(0, _bodyStepCount);
        for (int i = 0; i < steps.Length; i++)
        {
            ref var body = ref steps[i];
            if (body.J is not { } j) continue;
            if (body.Kinematic)
            {
                // Wheels of a body moved by code only turn.
                var turning = WheelStates.AsSpan(body.FirstWheel, body.WheelCount);
                for (int w = 0; w < turning.Length; w++) turning[w].SpinOnly(h);
                continue;
            }
            if (!j.IsActive) continue;
            // Wheels and springs read the velocity the last substep left, before this substep's gravity,
            // so their dampers do not fight the weight their rest point already carries.
            if (body.WheelCount > 0)
            {
                ref var data = ref j.Data;
                var wheels = WheelStates.AsSpan(body.FirstWheel, body.WheelCount);
                // All wheels finish this stage before any tyre is solved, and all tyres before the
                // closing stage, because they read and change the velocity of the same body.
                for (int w = 0; w < wheels.Length; w++) wheels[w].BeginSubstep(in body, ref data, h, gravity);
                // The tyres share one body: solve them together a few passes so none undoes another.
                for (int pass = 0; pass < TyrePasses; pass++)
                    for (int w = 0; w < wheels.Length; w++) wheels[w].SolveTyre(ref data);
                for (int w = 0; w < wheels.Length; w++) wheels[w].EndSubstep(h);
            }
            if (body.SpringCount > 0)
            {
                var springs = body.Body.Springs;
                for (int s = 0; s < springs.Count; s++) springs[s].ApplySubstep(h);
            }
            ApplyBodyForces(in body, j, h, first, gravity);
            ref var d = ref j.Data;
            // Dividing by 1 + drag * h can slow a body but never reverse it. Drag 2 at h 0.01
            // keeps 0.98 of the velocity, and even a drag * h of 3 keeps a quarter, where 1 - 3
            // would turn it round.
            if (body.Drag > 0f) d.Velocity *= 1f / (1f + body.Drag * h);
            if (body.AngularDrag > 0f) d.AngularVelocity *= 1f / (1f + body.AngularDrag * h);
        }
    }

    /// <summary>
    /// Sums the changes first and writes them to the solver state at the end. Forces pass through
    /// inverse mass or inertia; gravity and accelerations do not depend on mass, so they are
    /// multiplied by the axis masks instead.
    /// </summary>
    private static void ApplyBodyForces(in BodyStep step, JRigidBody j, float h, bool first, Vector3 gravity)
    {
        ref var d = ref j.Data;
        var linearMask = step.LinearMask;
        var angularMask = step.AngularMask;
        var invMass = (Vector3)d.InverseMassVector;
        var dv = Vector3.Zero;
        var dw = Vector3.Zero;
        // Gravity of -9.81 over a substep of 0.01 changes the vertical velocity by -0.0981.
        if (step.UseGravity) dv += gravity * linearMask * h;
        if (step.HasForces)
        {
            var body = step.Body;
            dv += invMass * body.Force * h + body.Acceleration * linearMask * h;
            dw += InverseInertia(ref d, body.Torque * h) + body.AngularAcceleration * angularMask * h;
            // Forces act in each substep in proportion to h, but impulses and velocity changes
            // count once per step; applied in both substeps they would have twice the effect.
            if (first)
            {
                dv += invMass * body.LinearImpulse + body.VelocityChange * linearMask;
                dw += InverseInertia(ref d, body.AngularImpulse) + body.AngularVelocityChange * angularMask;
            }
        }
        d.Velocity += dv;
        d.AngularVelocity += dw;
    }

    /// <summary>
    /// Turns an angular impulse in world axes into a change of angular velocity, using the inertia
    /// for the body's current orientation.
    /// </summary>
    internal static Vector3 InverseInertia(ref RigidBodyData d, Vector3 v)
    {
        JVector jv = v;
        JVector.Transform(in jv, in d.InverseInertiaWorld, out var r);
        return r;
    }

    /// <summary>Adds an impulse at a world point to a body's solver state.</summary>
    internal static void ApplyImpulse(ref RigidBodyData d, Vector3 impulse, Vector3 point)
        => ApplyImpulseAtLever(ref d, impulse, point - (Vector3)d.Position);

    /// <summary>Adds an impulse at a lever from a body's centre of mass to its solver state.</summary>
    internal static void ApplyImpulseAtLever(ref RigidBodyData d, Vector3 impulse, Vector3 lever)
    {
        d.Velocity += (Vector3)d.InverseMassVector * impulse;
        // The part of the impulse across the lever turns the body; one aimed through the centre of
        // mass gives a zero cross product and only moves it.
        d.AngularVelocity += InverseInertia(ref d, Vector3.Cross(lever, impulse));
    }

    private void FinishBody(Rigidbody body, float dt)
    {
        if (body.J is not { } j) return;
        bool moved = j.IsActive;
        if (body.IsKinematic && (body.MovePending || body.RotatePending))
        {
            var targetRotation = body.RotatePending ? body.RotateTarget : (Quaternion)j.Orientation;
            var targetPosition = body.MovePending ? body.MoveTarget : body.Position;
            // Set to the exact target, so that rounding in the solver's integration does not build
            // up from step to step.
            j.Orientation = targetRotation;
            j.Position = targetPosition + Vector3.Transform(body.CenterOfMass, targetRotation);
            // The velocity served only to reach the target; left in place it would carry the body
            // past it in the next step.
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            body.MovePending = body.RotatePending = false;
            moved = true;
        }
        if (!body.IsKinematic && j.IsActive)
        {
            var w = (Vector3)j.AngularVelocity;
            float max = body.MaxAngularVelocity;
            // Scales the whole vector, so the axis of spin is kept: a spin of 20 with a limit of 7
            // is multiplied by 0.35.
            if (w.LengthSquared() > max * max) j.AngularVelocity = w * (max / w.Length());
        }
        if (!j.IsActive)
        {
            // A body asleep stands still; the solver leaves it the small velocity it fell asleep with.
            ref var d = ref j.Data;
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
        }
        // Shifted before RecordPose stores the new pose, and also when the body did not move, so
        // that both poses become equal and interpolation comes to rest.
        body.PreviousPosition = body.CurrentPosition;
        body.PreviousRotation = body.CurrentRotation;
        if (moved)
        {
            var rotation = (Quaternion)j.Orientation;
            // Goes back from the centre of mass to the object's origin, the reverse of the offset
            // added in SyncBody.
            var position = (Vector3)j.Position - Vector3.Transform(body.CenterOfMass, rotation);
            var t = body.OwnTransform;
            // A body at the top of its hierarchy (every car) takes its new pose in one change rather than two.
            if (t.Parent is null) t.SetLocalPositionAndRotation(position, rotation);
            else t.SetPositionAndRotation(position, rotation);
            body.RecordPose(t, position, rotation, resetInterpolation: false);
        }
        // Forces are only ever gathered with HasForces set, so without it there is nothing to clear.
        if (body.HasForces) body.ClearForces();
        body.AwakeAfterStep = j.IsActive;
        // The wheels of an awake dynamic body were handled in the substeps; those of a sleeping or
        // kinematic body are closed off here.
        if (j.IsActive && !body.IsKinematic) return;
        var wheels = WheelStates.AsSpan(body.FirstWheelState, body.Wheels.Count);
        for (int i = 0; i < wheels.Length; i++) wheels[i].FinishUnsimulatedStep();
    }

    private void Interpolate()
    {
        if (_disposed) return;
        float fixedDt = Loop.TimeState.FixedDeltaTime;
        // The share of the next fixed step that has already passed: 0.005 accumulated of 0.02
        // shows the pose a quarter of the way from previous to current. Without a valid fixed step
        // the newest pose is shown.
        float alpha = fixedDt > 0f ? Math.Clamp((float)(Loop.TimeState.Accumulator / fixedDt), 0f, 1f) : 1f;
        foreach (var body in Bodies)
        {
            if (body.Interpolation != RigidbodyInterpolation.Interpolate || body.J is null) continue;
            var t = body.Transform;
            // Code moved it since the step: that move wins.
            if (t.Version != body.WrittenVersion) continue;
            var position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha);
            var rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, alpha);
            t.SetPositionAndRotation(position, rotation);
            // Read back from the transform because a parent can round the values. SyncBody
            // compares exactly, so storing the computed pose could make this display move look
            // like one made by code and push it into the solver.
            body.WrittenPosition = t.Position;
            body.WrittenRotation = t.Rotation;
            body.WrittenVersion = t.Version;
        }
    }

    /// <summary>
    /// True for a shape on a static body whose collider is not a trigger. The tree filter drops a
    /// pair only when both sides are such shapes, so static triggers still get their pairs.
    /// </summary>
    private static bool StaticSolid(object shape) =>
        shape is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && !(shape is IColliderShape { Owner.IsTrigger: true });
}
