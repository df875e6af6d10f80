/*
 * Covers small vehicle components that share little beyond the test world: wheel sizing, tyre
 * notation, car bounds, instance ids, layer masks, rim scaling and the teleport guard. Most tests
 * set fields on a fresh object and read the result at once. The teleport guard is the exception,
 * because it reacts to physics steps and so needs the world to advance.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Common;

public sealed class SharedVehicleTypesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void RimSizesStayWithinTheBrakeAndTyreLimitsAndAnnounceOnlyChanges()
    {
        var config = new GameObject("wheel").AddComponent<WheelConfig>();
        config._brakeRadius = 0.2f;
        config._radius = 0.33f;
        int raised = 0;
        config.OnConfigUpdated.AddListener(() => raised++);
        // Limits are in inches while the radii are in metres: the brake radius gives the lower
        // limit and the tyre radius the upper one.
        Assert.Equal(18, config.MinRimSize);
        Assert.Equal(21, config.MaxRimSize);
        config.RimSize = 14;
        Assert.Equal(18, config.RimSize);
        // The request for 14 is raised to 18, which differs from the starting size, so one event
        // goes out.
        Assert.Equal(1, raised);
        config.RimSize = 18;
        // Asking for the size already held changes nothing, so the count stays at 1.
        Assert.Equal(1, raised);
        config.RimSize = 40;
        Assert.Equal(21, config.RimSize);
    }

    [Fact]
    public void TyreNotationReadsAndWritesBackAndRejectsOtherFormats()
    {
        // Width is 245 mm, and the sidewall is 40 % of it, 98 mm. An 18 inch rim has a radius of
        // 228.6 mm, so the wheel radius is 228.6 + 98 = 326.6 mm. The lower-case r is accepted,
        // while writing back gives a capital R.
        Assert.True(WheelConfig.ConvertTireSpecToDimensions("245/40r18", out var w, out var r, out var rim));
        Assert.Equal(0.245f, w, 4);
        Assert.Equal(0.3266f, r, 4);
        Assert.Equal(18, rim);
        Assert.Equal("245/40R18", WheelConfig.ConvertDimensionsToTireSpec(0.245f, 0.3266f, 18));

        // The out variables still hold the good values from the first parse, so the zeros below
        // show that a failed parse overwrites them.
        Assert.False(WheelConfig.ConvertTireSpecToDimensions("245-40-18", out w, out r, out rim));
        Assert.Equal((0f, 0f, 0), (w, r, rim));
        Assert.Contains("Invalid tire specification format.", _world.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void WorldSizeOfATurnedCarIsNeverNegativeAndCoversTheTurnedBox(float yaw)
    {
        var car = new GameObject("car");
        car.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        var bounds = car.AddComponent<VehicleBounds>();
        bounds._bounds = new Bounds(new Vector3(0f, 0.6f, 0.1f), new Vector3(2f, 1.2f, 4.5f));
        var size = bounds.WorldSize;
        Assert.True(size.X >= 0f && size.Y >= 0f && size.Z >= 0f, $"size {size} at {yaw} degrees");
        Assert.Equal(bounds.WorldExtents * 2f, size);
        float rad = yaw * MathF.PI / 180f;
        // The width along world X of a turned box is |cos| times its width plus |sin| times its
        // length. At 90 degrees that is 4.5, and at -135 degrees about 0.707 × 6.5 = 4.596.
        // Without the absolute values, turns past 90 degrees would give negative parts.
        float expectX = MathF.Abs(MathF.Cos(rad)) * 2f + MathF.Abs(MathF.Sin(rad)) * 4.5f;
        Assert.Equal(expectX, size.X, 3);
        Assert.Equal(1.2f, size.Y, 3);
    }

    [Fact]
    public void BoundsCoverRenderersAndSolidCollidersButNotTriggersOrIgnoredParts()
    {
        var car = new GameObject("car");
        // The car stands away from the origin, so a centre with X = 0 below shows that the bounds
        // are in the car's local space.
        car.Transform.Position = new Vector3(10f, 0f, 0f);
        var body = new GameObject("body");
        body.Transform.SetParent(car.Transform, false);
        body.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(2f);
        body.AddComponent<MeshRenderer>();
        var antenna = new GameObject("antenna");
        antenna.Transform.SetParent(car.Transform, false);
        antenna.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        antenna.AddComponent<BoxCollider>();
        // The antenna's collider is solid and 5 units up, so counting it would stretch the box
        // well above the expected height of 2.
        antenna.AddComponent<IgnoreBounds>();
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(car.Transform, false);
        sensor.AddComponent<SphereCollider>().Radius = 20f;
        sensor.GetComponent<SphereCollider>()!.IsTrigger = true;
        var bumper = new GameObject("bumper");
        bumper.Transform.SetParent(car.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

        var bounds = car.AddComponent<VehicleBounds>();
        bounds.UpdateBounds();
        // The body spans Z from -1 to 1 and the bumper from 1.5 to 2.5. Together they span -1 to
        // 2.5, which gives a length of 3.5 and a centre of 0.75.
        Assert.Equal(new Vector3(0f, 0f, 0.75f), bounds.Bounds.center);
        Assert.Equal(new Vector3(2f, 2f, 3.5f), bounds.Bounds.size);
    }

    [Fact]
    public void InstanceIdKeysOwnedCarDataAndEachCopyCarriesItsOwnId()
    {
        var template = new Prefab("car", root => root.AddComponent<InstanceId>());
        var saved = new Dictionary<string, string>();
        var a = template.Instantiate().GetComponent<InstanceId>()!;
        var b = template.Instantiate().GetComponent<InstanceId>()!;
        Assert.Equal("", a.id);
        a.id = "6f1c-aaaa";
        b.id = "6f1c-bbbb";
        saved[a.id] = "chiron";
        saved[b.id] = "veyron";
        // Cloning a live object copies its id too, so the clone finds the same saved entry as its
        // source.
        var copyOfA = Object.Instantiate(a.GameObject).GetComponent<InstanceId>()!;
        Assert.Equal("chiron", saved[copyOfA.id]);
        Assert.Equal("veyron", saved[b.id]);
    }

    /// <summary>
    /// The mask 0b1000000 has bit 6 set. Layer 38 matches too, because shifting an int uses the low
    /// five bits of the count: 38 - 32 = 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0b1000000, 6, true)]
    [InlineData(0b1000000, 38, true)]
    [InlineData(0b1000000, 5, false)]
    public void LayerMaskContainsTestsBitLayerModulo32(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, LayerMaskExtensions.Contains(mask, layer));
    }

    [Fact]
    public void RimsScaleAndAnnounceTheirInnerRadius()
    {
        var rim = new GameObject("rim").AddComponent<RimSize>();
        rim._default = 17;
        float announced = 0f;
        rim._tireInnerRadius.AddListener(r => announced = r);
        rim.Size = 19;
        // The scale is relative to the default size, so a 19 inch rim on a 17 inch model is
        // enlarged by about 1.118.
        Assert.Equal(19f / 17f, rim.Transform.LocalScale.X, 3);
        // The announced value is a radius in metres: 19 × 0.0254 / 2 = 0.2413.
        Assert.Equal(0.2413f, announced, 4);
    }

    [Theory]
    [InlineData(499.9f, 0)]
    [InlineData(500.1f, 3)]
    public void TheTeleportGuardFiresEveryStepAtImpossibleSpeed(float kmh, int expected)
    {
        var go = new GameObject("car");
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var guard = go.AddComponent<TeleportDetector>();
        int fired = 0;
        guard.OnTeleported.AddListener(() => fired++);
        // Dividing by 3.6 turns km/h into m/s, so the two cases lie just either side of 500 km/h,
        // about 138.9 m/s. With no gravity the speed holds, and three steps above the limit give
        // three events rather than one.
        rb.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        _world.Steps(3);
        Assert.Equal(expected, fired);
    }
}
