/*
 * Checks rays, casts, overlaps, bounds and batched rays against colliders at known places. Many
 * tests call Lane, which sets five boxes in a row along +Z, and then vary the layer mask, trigger
 * handling or range to decide which box is found. Others build a ramp or a moving body's trough to
 * see how meshes answer rays and contacts. The Physics settings are static, while the colliders
 * belong to the test's own world.
 */
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// These are layer numbers, not masks; a query needs them shifted, as in 1 &lt;&lt; Cars = 256.
    /// </summary>
    private const int Cars = 8;
    private const int Props = 9;

    /// <summary>Along +Z from the origin: a trigger at 3, a prop (layer 9) at 6, a car (layer 8) at 9, a wall at 12.</summary>
    private void Lane()
    {
        // Each box in the lane is 1 m thick, so its near face lies 0.5 m before its centre: 2.5,
        // 5.5, 8.5, 11.5 and 14.5.
        PhysicsScene.StaticBox(new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 1f), "Zone", trigger: true);
        PhysicsScene.StaticBox(new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 1f), "Prop", layer: Props);
        var car = PhysicsScene.Box(new Vector3(0f, 0f, 9f), new Vector3(2f, 2f, 1f), name: "Car", layer: Cars);
        // Kinematic, so the car does not fall out of the lane; it is the one box here with a
        // Rigidbody.
        car.IsKinematic = true;
        PhysicsScene.StaticBox(new Vector3(0f, 0f, 12f), new Vector3(2f, 2f, 1f), "Wall");
        PhysicsScene.StaticBox(new Vector3(0f, 0f, 15f), new Vector3(2f, 2f, 1f), "Hidden", layer: 2);
    }

    /// <summary>
    /// Each row removes whatever stands in front of the expected box. Mask 1, for example, keeps
    /// layer 0, which holds both Zone and Wall; ignoring triggers drops Zone and leaves Wall at
    /// 11.5. The last row masks out layers 0, 8 and 9, so the ray goes on to Hidden on layer 2.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "Zone", 2.5f)]
    [InlineData(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Prop", 5.5f)]
    [InlineData(1 << Cars, QueryTriggerInteraction.Collide, "Car", 8.5f)]
    [InlineData(1, QueryTriggerInteraction.Ignore, "Wall", 11.5f)]
    [InlineData(Physics.AllLayers & ~(1 << Cars) & ~(1 << Props) & ~1, QueryTriggerInteraction.Ignore, "Hidden", 14.5f)]
    public void RaycastHonoursLayersAndTriggers(int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        Lane();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask, triggers));
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // A hit names a Rigidbody when its collider belongs to one, so the static boxes give null.
        if (expected == "Car") Assert.Same(hit.Collider.AttachedRigidbody, hit.Rigidbody);
        else Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void TheGlobalTriggerSettingAppliesWhenAsked()
    {
        Lane();
        Physics.QueriesHitTriggers = false;
        // This overload takes no trigger argument, so the global setting decides and the ray
        // passes through Zone.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Prop", hit.Collider!.Name);
        // With Zone skipped, the next face is at 5.5 m, beyond the 5 m range.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        Lane();
        // A range of 13 m takes in the wall's face at 11.5 but ends short of Hidden at 14.5.
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 13f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(["Zone", "Prop", "Car", "Wall"], hits.Select(h => h.Collider!.Name));
        var buffer = new RaycastHit[2];
        // The shift binds before the or, so the mask is 256 | 1 = 257: the car and layer 0.
        // Ignoring triggers leaves Car and Wall, which just fill the buffer.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 13f, 1 << Cars | 1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Car", buffer[0].Collider!.Name);
    }

    [Fact]
    public void ARayStartingInsideAColliderDoesNotSeeIt()
    {
        Lane();
        // The ray starts at the centre of Prop and passes out through its far side without a hit,
        // so the car is the first one met.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out var hit));
        Assert.Equal("Car", hit.Collider!.Name);
    }

    [Fact]
    public void BoxAndSphereCastsStopAtTheFirstAllowedCollider()
    {
        Lane();
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out var hit, Quaternion.Identity, 100f, 1 << Cars));
        Assert.Equal("Car", hit.Collider!.Name);
        // The vector holds half sizes, so the box's leading face starts at z = 0.5 and travels 8 m
        // to the car's face at 8.5.
        Assert.Equal(8f, hit.Distance, 2);
        Assert.True(hit.Normal.Z < -0.9f, "the normal faces the cast");
        // The sphere's centre passes above the boxes, whose tops are at y = 1, but its underside
        // is at 1.4 - 0.5 = 0.9 and catches Prop. Zone is in the way too and is skipped as a
        // trigger.
        Assert.True(Physics.SphereCast(new Vector3(0f, 1.4f, 0f), 0.5f, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Prop", hit.Collider!.Name);
        // Swept at x = 4.5 to 5.5, the box passes well clear of the lane, which ends at x = 1.
        Assert.False(Physics.BoxCast(new Vector3(5f, 0f, 0f), new Vector3(0.5f), Vector3.UnitZ, out _, Quaternion.Identity, 100f));
    }

    [Fact]
    public void OverlapsAndChecksHonourLayersAndTriggers()
    {
        Lane();
        // Half sizes again: the box covers z = 5.5 to 9.5, which holds Prop and Car but neither
        // Zone (up to 3.5) nor Wall (from 11.5).
        var found = Physics.OverlapBox(new Vector3(0f, 0f, 7.5f), new Vector3(1f, 1f, 2f));
        // The names are sorted first, so the test does not depend on the order in which overlaps
        // are reported.
        Assert.Equal(["Car", "Prop"], found.Select(c => c.Name).Order());
        Assert.Equal(["Car"], Physics.OverlapBox(new Vector3(0f, 0f, 7.5f), new Vector3(1f, 1f, 2f), Quaternion.Identity, 1 << Cars).Select(c => c.Name));
        Assert.True(Physics.CheckBox(new Vector3(0f, 0f, 3f), new Vector3(0.2f), Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.False(Physics.CheckBox(new Vector3(0f, 0f, 3f), new Vector3(0.2f), Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        // A turned box reaches what an upright one misses.
        Assert.False(Physics.CheckBox(new Vector3(2.2f, 0f, 12f), new Vector3(1f, 0.1f, 0.1f)));
        Assert.True(Physics.CheckBox(new Vector3(2.2f, 0f, 12f), new Vector3(1.6f, 0.1f, 0.1f), Quaternions.Euler(0f, 10f, 0f)));
        // The sphere reaches down to y = 0.9, just below the wall's top at 1.
        Assert.Equal(["Wall"], Physics.OverlapSphere(new Vector3(0f, 1.5f, 12f), 0.6f).Select(c => c.Name));
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, 9f), 0.1f));
        var buffer = new Collider[4];
        // The return value is the number of entries filled, which may be less than the buffer's
        // length.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 12f), 0.1f, buffer));
    }

    [Fact]
    public void BoundsAndClosestPointDescribeTheColliderInTheWorld()
    {
        var wall = PhysicsScene.StaticBox(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f), "Wall");
        var b = wall.Bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.center);
        // Extents are half the size, (2, 4, 6) / 2, which here happens to equal the centre.
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        // A point outside is brought to the surface: x = 5 becomes the wall's right face at 1 + 1
        // = 2. The next check shows that a point inside comes back unchanged.
        Assert.Equal(new Vector3(2f, 2f, 3f), wall.ClosestPoint(new Vector3(5f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), wall.ClosestPoint(new Vector3(1f, 2f, 3f)));
        wall.Enabled = false;
        // A disabled collider reports empty bounds, not its last ones.
        Assert.Equal(default, wall.Bounds);
    }

    [Fact]
    public void AStaticMeshIsHitOnItsTriangles()
    {
        var go = new GameObject("Ramp");
        var mesh = go.AddComponent<MeshCollider>();
        // A quad rising from z = 0 (height 0) to z = 10 (height 5).
        mesh.SetMesh([new(-5, 0, 0), new(5, 0, 0), new(5, 5, 10), new(-5, 5, 10)], [0, 2, 1, 0, 3, 2]);
        Assert.True(Physics.Raycast(new Vector3(1f, 10f, 5f), -Vector3.UnitY, out var hit));
        Assert.False(Physics.Raycast(new Vector3(1f, -10f, 5f), Vector3.UnitY), "seen from below, the face points away");
        // The ramp climbs 5 m over 10 m, so at z = 5 it is 2.5 m high.
        Assert.Equal(2.5f, hit.Point.Y, 3);
        Assert.Equal("Ramp", hit.Collider!.Name);
        var box = PhysicsScene.Box(new Vector3(1f, 6f, 5f));
        _world.Run(1f);
        // In 1 s of free fall the box would drop about 4.9 m, to y = 1.1; staying above 2 shows
        // that the ramp stopped it.
        Assert.True(box.Position.Y > 2f, $"rests on the ramp at {box.Position.Y}");
    }

    /// <summary>A trough along Z on a kinematic body: floor y = 0 and walls x = ±1 up to y = 2; the body stands at (10, 1, 0), stretched twice along X.</summary>
    private static MeshCollider Trough(Quaternion rotation)
    {
        var go = new GameObject("Trough");
        go.Transform.Position = new Vector3(10f, 1f, 0f);
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The floor's corners are repeated for the walls so that each face can have its own
        // texture coordinates. In the world the floor lies at y = 1, the walls at x = 8 and 12,
        // and their tops at y = 3.
        Vector3[] v =
        [
            new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1),
            new(-1, 0, -1), new(-1, 2, -1), new(-1, 2, 1), new(-1, 0, 1),
            new(1, 0, -1), new(1, 2, -1), new(1, 2, 1), new(1, 0, 1),
        ];
        Vector2[] uv =
        [
            new(0, 0), new(1, 0), new(1, 1), new(0, 1),
            new(0, 0), new(0, 0.5f), new(0.5f, 0.5f), new(0.5f, 0),
            new(0, 0), new(0, 0.5f), new(0.5f, 0.5f), new(0.5f, 0),
        ];
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(v, [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11], uv);
        // The Rigidbody makes this a body's mesh, which rays and contacts treat differently;
        // kinematic keeps it in place.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return mesh;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void ABodysMeshIsHitOnItsSurfaceInsideItsHollowNotOnItsHull(float yaw)
    {
        var trough = Trough(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        _world.Step();
        // Straight down into the trough: the hull's lid would stop the ray at y = 3, the floor is at y = 1.
        Assert.True(Physics.Raycast(new Vector3(11f, 6f, -0.5f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(trough, hit.Collider);
        Near(new Vector3(11f, 1f, -0.5f), hit.Point);
        Assert.Equal(5f, hit.Distance, 3);
        // The floor's triangles are wound the opposite way to the ramp's, yet the hit from above
        // counts and its normal points up, towards the ray's start.
        Near(Vector3.UnitY, hit.Normal);
        // The floor's first triangle holds local x > z; turned round, the same world point is local (-0.5, 0.5).
        var expected = yaw == 0f ? new Vector2(0.75f, 0.25f) : new Vector2(0.25f, 0.75f);
        // World (11, -0.5) in x and z is local (0.5, -0.5) after undoing the offset and the scale
        // of 2. The floor maps u = (x + 1) / 2 and v = (z + 1) / 2, which gives (0.75, 0.25).
        Assert.Equal(expected.X, hit.TextureCoord.X, 3);
        Assert.Equal(expected.Y, hit.TextureCoord.Y, 3);
        Assert.Equal(yaw == 0f ? 0 : 1, hit.TriangleIndex);
        // Along the open channel nothing is met, though the ray runs through the hull.
        Assert.False(Physics.Raycast(new Vector3(10f, 2f, -5f), Vector3.UnitZ, 20f));
        // A wall seen from outside faces the ray.
        Assert.True(Physics.Raycast(new Vector3(20f, 2f, 0.5f), -Vector3.UnitX, out var wall, 20f));
        Assert.Equal(12f, wall.Point.X, 3);
        Near(Vector3.UnitX, wall.Normal);
        // Single also fails on a second hit, so the hull must not be listed beside the surface.
        Near(hit.Point, Physics.RaycastAll(new Vector3(11f, 6f, -0.5f), -Vector3.UnitY, 20f).Single().Point);
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ABodysMeshStillCollidesAsItsHull()
    {
        Trough(Quaternion.Identity);
        // Dropped over the opening, a box lands on the hull's lid (y = 3), not in the trough.
        var box = PhysicsScene.Box(new Vector3(10f, 6f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        _world.Run(2f);
        // The box is 0.25 m from centre to underside, so on the lid it rests near 3.25; on the
        // trough's floor it would be near 1.25.
        Assert.InRange(box.Position.Y, 3.1f, 3.4f);
    }

    [Fact]
    public void ABatchOfRaysGivesTheSameHitsAsSingleRays()
    {
        Lane();
        // Gives the downward rays something to hit: from y = 0.3 they reach y = -1 long before
        // they come to the lane's boxes.
        PhysicsScene.Ground(-1f);
        var commands = new RaycastCommand[500];
        for (int i = 0; i < commands.Length; i++)
        {
            // Start points run from x = -2.4 to 2.4 in steps of 0.2, so some forward rays pass
            // beside the boxes, which end at x = ±1. Mixed directions and masks add further hits
            // and misses.
            float x = (i % 25 - 12) * 0.2f;
            commands[i] = new RaycastCommand(new Vector3(x, 0.3f, 0f), i % 2 == 0 ? Vector3.UnitZ : new Vector3(0f, -1f, 0.3f), 50f,
                i % 3 == 0 ? 1 << Cars : Physics.DefaultRaycastLayers);
        }
        var batch = new RaycastBatch();
        batch.Schedule(commands);
        batch.Complete();
        // Results are read after Complete, and result i belongs to command i.
        var results = batch.Results;
        Assert.Equal(commands.Length, results.Length);
        int hits = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            bool single = Physics.Raycast(c.From, c.Direction, out var expected, c.Distance, c.LayerMask);
            // A miss in the batch shows as a null Collider.
            Assert.Equal(single, results[i].Collider is not null);
            if (!single) continue;
            hits++;
            Assert.Same(expected.Collider, results[i].Collider);
            Assert.Equal(expected.Distance, results[i].Distance, 4);
        }
        // Guards against a pass in which both ways miss everything. The 167 downward rays with the
        // default mask can hit the ground by themselves.
        Assert.True(hits > 100);
    }
}
