/*
 * Keeps a table of touching collider pairs across steps and compares it with what each new step
 * reports, so a new pair gives Enter, a known one Stay and an unreported one Exit. A step runs
 * BeginStep, then Touch for trigger overlaps, then Collect for solver contacts and endings, then
 * Deliver. Until delivery, events wait in a list and refer to ranges of one shared point list.
 * Pairs ended by a collider's removal wait in a separate list that BeginStep leaves alone.
 */
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// Turns the solver's contacts and the trigger overlaps of each step into enter, stay and exit callbacks,
/// one per pair of colliders, delivered after the step to the behaviours on each collider's object and body object.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>
    /// Lives in _pairs for as long as the two colliders touch. Seen is the last step that reported
    /// the pair; Event is the index of its collision event in _events, or -1 before the first one.
    /// </summary>
    private struct Pair
    {
        public Collider A, B;
        public int Seen;
        public bool Trigger;
        public int Event;
    }

    /// <summary>
    /// One callback waiting for delivery, with values seen from A. The bodies are stored here so
    /// delivery does not ask the colliders again. First and Count mark a run in _points, and stay 0
    /// for triggers and exits.
    /// </summary>
    private struct Pending
    {
        public ContactPhase Phase;
        public bool Trigger;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public Vector3 RelativeVelocity;
        public Vector3 Impulse;
        public int First, Count;
    }

    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Pending> _events = new();
    private readonly List<Pending> _removals = new();
    private readonly List<ContactPoint> _points = new();
    private readonly List<long> _stale = new();
    private readonly ContactDispatcher _dispatcher = new();
    private readonly Collision _collision = new();
    private int _step;
    private bool _delivering;

    public ContactTracker(PhysicsWorld world) => _world = world;

    /// <summary>
    /// A's id fills the high 32 bits and B's the low ones. The uint cast stops a negative B id from
    /// sign-extending over A's half.
    /// </summary>
    private static long Key(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    /// <summary>
    /// Puts the smaller instance id in a, so (7, 3) and (3, 7) share one key and one entry.
    /// </summary>
    private static void Order(ref Collider a, ref Collider b)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
    }

    /// <summary>
    /// Events not delivered by now are dropped, together with the points they index; _removals
    /// survives.
    /// </summary>
    public void BeginStep()
    {
        _step++;
        _events.Clear();
        _points.Clear();
    }

    /// <summary>A trigger overlap seen by the narrow phase this step.</summary>
    public void Touch(Collider a, Collider b)
    {
        Order(ref a, ref b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out bool exists);
        // Several shapes of one collider can report the same overlap, but only the first report in
        // a step makes an event.
        if (exists && pair.Seen == _step) return;
        var phase = exists ? ContactPhase.Stay : ContactPhase.Enter;
        if (!exists) { pair.A = a; pair.B = b; pair.Trigger = true; }
        pair.Seen = _step;
        _events.Add(new Pending { Phase = phase, Trigger = true, A = a, B = b, BodyA = a.Body, BodyB = b.Body });
    }

    /// <summary>Reads the solver's contacts after the step and finds the pairs that ended.</summary>
    public void Collect()
    {
        var raw = _world.J.RawData;
        foreach (ref var cd in raw.ActiveContacts) Contact(ref cd, awake: true);
        foreach (ref var cd in raw.InactiveContacts) Contact(ref cd, awake: false);

        _stale.Clear();
        // Pairs still carrying an older step number were not reported. Their keys are collected
        // first and removed after the loop.
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen == _step) continue;
            if (Resting(pair.A) && Resting(pair.B))
            {
                // Neither side moves, so the solver did not look at them: the overlap still holds.
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, key).Seen = _step;
                continue;
            }
            _stale.Add(key);
            _events.Add(new Pending { Phase = ContactPhase.Exit, Trigger = pair.Trigger, A = pair.A, B = pair.B, BodyA = pair.A.Body, BodyB = pair.B.Body });
        }
        foreach (var key in _stale) _pairs.Remove(key);
        _stale.Clear();
    }

    /// <summary>
    /// True for a collider without a body, a body without a solver body, or an inactive one.
    /// </summary>
    private static bool Resting(Collider c) => c.Body?.J is not { } j || !j.IsActive;

    private void Contact(ref ContactData cd, bool awake)
    {
        // Returning before the pair is marked seen lets a contact with no points in use end as an
        // Exit.
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0) return;
        var owners = _world.ShapeOwners;
        if (!owners.TryGetValue(cd.Key.Key1, out var first) || !owners.TryGetValue(cd.Key.Key2, out var second)) return;
        // Trigger pairs come in through Touch only.
        if (first.IsTrigger || second.IsTrigger) return;

        // Surfaces meet with the average of their materials.
        cd.Friction = MathF.Max(0f, 0.5f * (first.Material.DynamicFriction + second.Material.DynamicFriction));
        cd.Restitution = Math.Clamp(0.5f * (first.Material.Bounciness + second.Material.Bounciness), 0f, 1f);

        var a = first;
        var b = second;
        Order(ref a, ref b);
        bool aIsFirst = ReferenceEquals(a, first);
        // This ref points into the dictionary's storage, so nothing may add to or remove from
        // _pairs before the last write to pair.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out bool exists);
        if (!exists) { pair.A = a; pair.B = b; pair.Trigger = false; pair.Event = -1; }
        bool again = exists && pair.Seen == _step;
        pair.Seen = _step;
        // A sleeping contact keeps its known pair alive without a Stay; a pair first met asleep
        // still goes on to its Enter.
        if (!awake && exists) return;

        int substeps = _world.J.SubstepCount;
        // The solver's normal pushes the second body; seen from A it points from B towards A.
        float toA = aIsFirst ? -1f : 1f;
        var p1 = (Vector3)cd.Body1.Data.Position;
        var p2 = (Vector3)cd.Body2.Data.Position;
        var impulse = Vector3.Zero;
        int start = _points.Count;
        for (int i = 0; i < 4; i++)
        {
            uint bit = i switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((cd.UsageMask & bit) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var n = (Vector3)c.Normal;
            var onFirst = p1 + (Vector3)c.RelativePosition1;
            var onSecond = p2 + (Vector3)c.RelativePosition2;
            // Impulses are multiplied by the substep count to cover the whole step: 0.5 with 4
            // substeps counts as 2, signed towards A.
            var j = (n * c.Impulse + (Vector3)c.Tangent1 * c.TangentImpulse1 + (Vector3)c.Tangent2 * c.TangentImpulse2) * (toA * substeps);
            impulse += j;
            _points.Add(new ContactPoint
            {
                Point = 0.5f * (onFirst + onSecond),
                Normal = n * toA,
                ThisCollider = a,
                OtherCollider = b,
                Separation = Vector3.Dot(onSecond - onFirst, n),
                Impulse = j,
            });
        }
        int count = _points.Count - start;
        if (again && pair.Event >= 0 && pair.Event < _events.Count)
        {
            // More solver pairs for the same colliders (compound or mesh): one callback with all of them.
            var e = _events[pair.Event];
            e.Impulse += impulse;
            // An event can name only one unbroken run of points. With First 0 and Count 2, new
            // points starting at 2 extend it; if another pair's points lie between, only the
            // impulse is added.
            if (e.First + e.Count == start) e.Count += count;
            _events[pair.Event] = e;
            return;
        }
        // Without points, the midpoint of the two body positions stands in for the velocity
        // calculation.
        var point = count > 0 ? _points[start].Point : 0.5f * (p1 + p2);
        pair.Event = _events.Count;
        _events.Add(new Pending
        {
            Phase = exists ? ContactPhase.Stay : ContactPhase.Enter,
            Trigger = false,
            A = a,
            B = b,
            BodyA = a.Body,
            BodyB = b.Body,
            RelativeVelocity = StartVelocity(a.Body, point) - StartVelocity(b.Body, point),
            Impulse = impulse,
            First = start,
            Count = count,
        });
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Velocity of a body's point before the step: linear plus angular cross offset. Spin (0, 0, 2)
    /// at offset (1, 0, 0) adds (0, 2, 0); no body gives zero.
    /// </summary>
    private static Vector3 StartVelocity(Rigidbody? body, Vector3 point)
        => body is null ? Vector3.Zero : body.StepStartVelocity + Vector3.Cross(body.StepStartAngularVelocity, point - body.StepStartCenter);

    /// <summary>A collider left the world: its pairs end, reported at the next delivery.</summary>
    public void OnColliderRemoved(Collider c)
    {
        _stale.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            _stale.Add(key);
            // Recorded now because the pair leaves the table below, so Collect will not report its
            // end again.
            _removals.Add(new Pending { Phase = ContactPhase.Exit, Trigger = pair.Trigger, A = pair.A, B = pair.B, BodyA = pair.A.Body, BodyB = pair.B.Body });
        }
        foreach (var key in _stale) _pairs.Remove(key);
        _stale.Clear();
    }

    /// <summary>Calls the behaviours for everything gathered since the last delivery.</summary>
    public void Deliver()
    {
        // A callback that leads back here returns at once, leaving the running loops to finish.
        if (_delivering) return;
        _delivering = true;
        try
        {
            // Count is read on each pass, so removals caused by these callbacks are delivered too.
            // Those caused by the event callbacks below wait for the next Deliver.
            for (int i = 0; i < _removals.Count; i++)
            {
                var e = _removals[i];
                Send(in e, true);
                Send(in e, false);
            }
            _removals.Clear();
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Send(in e, true);
                Send(in e, false);
            }
            _events.Clear();
            _points.Clear();
        }
        finally
        {
            _delivering = false;
        }
    }

    /// <summary>
    /// Returns before filling the collision when nobody listens. For side B, the velocity,
    /// impulses, normals and collider roles are reversed.
    /// </summary>
    private void Send(in Pending e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var body = sideA ? e.BodyA : e.BodyB;
        var flag = ContactDispatcher.Flag(e.Trigger, e.Phase, planar: false);
        if (!_dispatcher.Gather(self.GameObject, body?.GameObject, flag)) return;

        if (!e.Trigger)
        {
            var c = _collision;
            c.Collider = other;
            c.Rigidbody = sideA ? e.BodyB : e.BodyA;
            c.RelativeVelocity = sideA ? e.RelativeVelocity : -e.RelativeVelocity;
            c.Impulse = sideA ? e.Impulse : -e.Impulse;
            // Grows to at least double: from 4, five points give 8 and twelve give 12. Entries
            // past ContactCount may be left from earlier callbacks.
            if (c.Buffer.Length < e.Count) c.Buffer = new ContactPoint[Math.Max(e.Count, c.Buffer.Length * 2)];
            for (int i = 0; i < e.Count; i++)
            {
                // p is a copy of the struct, so turning it round for B leaves _points unchanged.
                var p = _points[e.First + i];
                if (!sideA)
                {
                    p.Normal = -p.Normal;
                    p.Impulse = -p.Impulse;
                    (p.ThisCollider, p.OtherCollider) = (p.OtherCollider, p.ThisCollider);
                }
                c.Buffer[i] = p;
            }
            c.ContactCount = e.Count;
        }

        // For triggers, the dispatcher passes on only the other collider and ignores _collision,
        // which was not refilled.
        _dispatcher.Send(flag, other, _collision);
    }
}
