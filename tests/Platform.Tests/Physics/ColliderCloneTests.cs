/*
 * Clones colliders from one object to another and checks the copies in two ways. The first test
 * compares the settings of each copy with its source without running a step. The second moves a
 * body into a cloned trigger and out again, and TriggerLog counts the callbacks. Both build their
 * objects inside _world.Build and take out the ones they need as a tuple.
 */
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests.Physics;

/// <summary>Every collider kind copies its shape, trigger flag and material onto another object, and the copy works as a trigger.</summary>
public sealed class ColliderCloneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EachKindCopiesItsOwnSettings()
    {
        var material = new PhysicsMaterial { DynamicFriction = 0.3f };
        var (box, sphere, capsule, mesh, plane, wheel, target) = _world.Build(() =>
        {
            var source = new GameObject("Source");
            var b = source.AddComponent<BoxCollider>();
            b.Center = new Vector3(1f, 2f, 3f);
            // Three different sides, so a copy that mixed up the axes would not compare equal.
            b.Size = new Vector3(2f, 1f, 4f);
            b.Material = material;
            var s = source.AddComponent<SphereCollider>();
            s.Center = Vector3.UnitY;
            s.Radius = 0.7f;
            // The sphere is made a trigger and the box is not, so the flag is checked for both
            // values.
            s.IsTrigger = true;
            var c = source.AddComponent<CapsuleCollider>();
            (c.Center, c.Radius, c.Height, c.Direction) = (Vector3.UnitZ, 0.4f, 3f, 2);
            var m = source.AddComponent<MeshCollider>();
            m.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
            m.Convex = true;
            var p = source.AddComponent<PlaneCollider>();
            var w = source.AddComponent<WheelCollider>();
            w.Radius = 0.36f;
            w.SuspensionDistance = 0.2f;
            return (b, s, c, m, p, w, new GameObject("Target"));
        });
        var boxCopy = Assert.IsType<BoxCollider>(box.Clone(target));
        Assert.Equal((box.Center, box.Size, false), (boxCopy.Center, boxCopy.Size, boxCopy.IsTrigger));
        // The material is shared by reference, not duplicated, so a later change to it reaches
        // both colliders.
        Assert.Same(material, boxCopy.Material);
        var sphereCopy = Assert.IsType<SphereCollider>(sphere.Clone(target));
        Assert.Equal((Vector3.UnitY, 0.7f, true), (sphereCopy.Center, sphereCopy.Radius, sphereCopy.IsTrigger));
        var capsuleCopy = Assert.IsType<CapsuleCollider>(capsule.Clone(target));
        Assert.Equal((Vector3.UnitZ, 0.4f, 3f, 2), (capsuleCopy.Center, capsuleCopy.Radius, capsuleCopy.Height, capsuleCopy.Direction));
        var meshCopy = Assert.IsType<MeshCollider>(mesh.Clone(target));
        Assert.True(meshCopy.Convex);
        // The mesh copy likewise points at the same vertex data instead of holding its own.
        Assert.Same(mesh.Vertices, meshCopy.Vertices);
        // No settings were given to the plane, so its type is all there is to compare.
        Assert.IsType<PlaneCollider>(plane.Clone(target));
        var wheelCopy = Assert.IsType<WheelCollider>(wheel.Clone(target));
        Assert.Equal((0.36f, 0.2f), (wheelCopy.Radius, wheelCopy.SuspensionDistance));
        Assert.Same(target, wheelCopy.GameObject);
    }

    [Fact]
    public void ATriggerCopyReportsEnterAndExit()
    {
        var (copy, mover) = _world.Build(() =>
        {
            var source = new GameObject("Source");
            source.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            var holder = new GameObject("Copy");
            // Ten metres from the source, so the mover meets the copy without touching the solid
            // box at the origin.
            holder.Transform.Position = new Vector3(10f, 0f, 0f);
            var c = source.GetComponent<BoxCollider>()!.Clone(holder);
            // Set on the copy after cloning, which leaves the source a solid collider.
            c.IsTrigger = true;
            var log = holder.AddComponent<TriggerLog>();
            var other = new GameObject("Mover");
            // The copy spans X from 9 to 11, so the mover starts well outside it.
            other.Transform.Position = new Vector3(30f, 0f, 0f);
            other.AddComponent<SphereCollider>();
            var rb = other.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            return (log, rb);
        });
        // One step with the mover outside, so the later overlap counts as an entry.
        _world.Step();
        // Assignment runs from right to left: the transform moves first, then the body gets the
        // same value, so the two agree before the next step.
        mover.Position = mover.Transform.Position = new Vector3(10f, 0f, 0f);
        _world.Steps(2);
        Assert.Equal(1, copy.Entered);
        mover.Position = mover.Transform.Position = new Vector3(30f, 0f, 0f);
        _world.Steps(2);
        Assert.Equal(1, copy.Exited);
    }

    /// <summary>
    /// Must sit on the object that holds the copied collider, since that is where the trigger
    /// callbacks arrive. It counts calls and ignores who caused them, which is enough with a single
    /// mover.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public int Entered, Exited;
        protected internal override void OnTriggerEnter(Collider other) => Entered++;
        protected internal override void OnTriggerExit(Collider other) => Exited++;
    }
}
