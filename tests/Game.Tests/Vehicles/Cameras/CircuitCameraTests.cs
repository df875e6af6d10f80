/*
 * Checks how a trackside camera picks its place among the spots laid around a circuit. Each test
 * places a weightless car, some tagged spots and perhaps a wall, adds the camera last and steps
 * the world, then reads the chosen location and where the main camera ended up. Distance limits,
 * line of sight, tag, order of enabling and a delay before leaving a blocked spot decide the
 * choice. Spots are found through a static list, which is why the fallback's removal is checked as
 * well.
 */
using Platform.Cameras;
using Platform.Physics;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Camera;

public sealed class CircuitCameraTests
{
    private const float Dt = CameraRigScene.Dt;

    private static CameraLocation Spot(Vector3 position, string tag = "Circuit")
    {
        var location = new GameObject("spot").AddComponent<CameraLocation>();
        location.Transform.Position = position;
        location.Tag = tag;
        return location;
    }

    private static BoxCollider Wall(Vector3 position, Vector3 size)
    {
        var go = new GameObject("wall");
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Builds the whole camera in one go, with its target set before the circuit extension is
    /// added. The starting point passed in is normally high above the car and on no spot, so a main
    /// camera found at a spot must have been moved there.
    /// </summary>
    private static (VirtualCamera vc, CircuitCamera circuit) Trackside(CameraRigScene rig, Rigidbody car, Vector3 at)
        => rig.World.Build(() =>
        {
            var go = new GameObject("Trackside Camera");
            go.Transform.Position = at;
            go.AddComponent<CameraComposer>();
            var vc = go.AddComponent<VirtualCamera>();
            vc.LookAt = car.Transform;
            vc.Priority = 50;
            var circuit = go.AddComponent<CircuitCamera>();
            // Aim at the car itself: no lead ahead in these tests.
            circuit._aheadFactor = 0f;
            return (vc, circuit);
        });

    [Fact]
    public void TheCameraTakesTheNearestSpotThatCanSeeTheCar()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        // At 8 m this is the nearest spot, but it is inside the 10 m minimum.
        Spot(new Vector3(0f, 0f, 8f)); // too close
        var blocked = Spot(new Vector3(12f, 0f, 0f));
        var clear = Spot(new Vector3(-20f, 0f, 0f));
        Spot(new Vector3(0f, 0f, -30f)); // clear but farther
        Spot(new Vector3(0f, 0f, 60f)); // too far
        // Stands at X = 6, between the car and the spot at X = 12. That leaves the spots at 20 m
        // and 30 m, and the nearer one wins.
        Wall(new Vector3(6f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        var (_, circuit) = Trackside(rig, car, new Vector3(0f, 30f, 0f));
        rig.World.Step(Dt);

        Assert.False(blocked.HasClearView(car));
        Assert.True(clear.HasClearView(car));
        Assert.Same(clear, circuit.CurrentLocation);
        Assert.Equal(clear.Transform.Position, rig.MainCamera.Transform.Position);
        // The rig's aim keeps the car in frame from there.
        var seen = rig.MainCamera.WorldToViewportPoint(car.Position);
        // Viewport coordinates run from 0 to 1, so 0.5 on both axes is the centre of the picture.
        Assert.Equal(0.5f, seen.X, 3);
        Assert.Equal(0.5f, seen.Y, 3);
        Assert.Empty(rig.World.Errors);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(50f, true)]
    [InlineData(9.99f, false)]
    [InlineData(50.01f, false)]
    public void ASpotQualifiesWithinTheDistanceLimitsInclusive(float distance, bool qualifies)
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        var spot = Spot(new Vector3(distance, 0f, 0f));
        var (_, circuit) = Trackside(rig, car, new Vector3(0f, 30f, 0f));
        rig.World.Step(Dt);
        // Asks the search directly, which returns null when no spot qualifies. Exactly 10 and
        // exactly 50 still count, while a centimetre beyond either limit does not.
        Assert.Equal(qualifies ? spot : null, circuit.FindBestCameraLocation(Vector3.Zero));
    }

    [Fact]
    public void OfTwoEquallyNearSpotsTheOneEnabledFirstWins()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        var first = Spot(new Vector3(20f, 0f, 0f));
        Spot(new Vector3(-20f, 0f, 0f));
        // At 15 m it would beat both 20 m spots if the tag were ignored.
        Spot(new Vector3(15f, 0f, 0f), tag: "Pits"); // nearer, but another group
        var (_, circuit) = Trackside(rig, car, new Vector3(0f, 30f, 0f));
        rig.World.Step(Dt);
        Assert.Same(first, circuit.CurrentLocation);
    }

    [Fact]
    public void ABlockedSpotIsKeptForTheOcclusionTimeThenTheCameraMoves()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        var near = Spot(new Vector3(15f, 0f, 0f));
        var far = Spot(new Vector3(-30f, 0f, 0f));
        var (_, circuit) = Trackside(rig, car, new Vector3(0f, 30f, 0f));
        rig.World.Step(Dt);
        Assert.Same(near, circuit.CurrentLocation);

        // A lorry parks between the spot and the car.
        Wall(new Vector3(7f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        // After a full second, 50 steps of 0.02 s, the blocked spot is still in use. Another 0.1 s
        // brings the change, so the wait ends between 1.0 and 1.1 s.
        rig.World.Run(1f, Dt);
        Assert.Same(near, circuit.CurrentLocation);
        rig.World.Run(0.1f, Dt);
        Assert.Same(far, circuit.CurrentLocation);
        Assert.Equal(far.Transform.Position, rig.MainCamera.Transform.Position);
    }

    [Fact]
    public void AsTheCarDrivesOnTheCameraHopsToTheNextSpot()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        // Set back 12 m from the road, so the car never comes nearer than the 10 m limit.
        var spots = new[] { Spot(new Vector3(12f, 3f, 12f)), Spot(new Vector3(-12f, 3f, 62f)), Spot(new Vector3(12f, 3f, 112f)) };
        var (_, circuit) = Trackside(rig, car, new Vector3(0f, 30f, 0f));
        // At 30 m/s the car covers 0.6 m a step, so 200 steps take it 120 m, past the last spot at
        // Z = 112.
        car.Velocity = new Vector3(0f, 0f, 30f);
        var used = new List<CameraLocation>();
        for (int i = 0; i < 200; i++)
        {
            rig.World.Step(Dt);
            // Adds a spot just when it differs from the last one noted, so hopping back to an
            // earlier spot would add an extra entry and fail the comparison.
            if (circuit.CurrentLocation is { } c && (used.Count == 0 || used[^1] != c)) used.Add(c);
        }
        Assert.Equal(spots, used);
    }

    [Fact]
    public void WithoutSpotsTheCameraUsesAFallbackAtItsOwnPlace()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        var (vc, circuit) = Trackside(rig, car, new Vector3(3f, 8f, -20f));
        rig.World.Step(Dt);
        var fallback = circuit.CurrentLocation;
        Assert.NotNull(fallback);
        Assert.Equal(CircuitCamera.FallbackName, fallback!.Name);
        Assert.Equal(CircuitCamera.FallbackTag, fallback.Tag);
        // The fallback stands where the camera itself was placed, so the view does not jump.
        Assert.Equal(new Vector3(3f, 8f, -20f), rig.MainCamera.Transform.Position);

        // The camera owns its fallback: destroying the camera must destroy it too and take it off
        // the static list, or later searches could find it.
        Object.Destroy(vc.GameObject);
        rig.World.Steps(2, Dt);
        Assert.False(Object.Exists(fallback));
        Assert.Empty(CameraLocation.Locations);
    }

    [Fact]
    public void AMissingBodyIsOneClearErrorAndTheExtensionStaysIdle()
    {
        using var rig = new CameraRigScene();
        var target = new GameObject("not a car").Transform;
        // A spot in range with a clear view rules out a lack of spots as the reason for the null
        // location below.
        Spot(new Vector3(20f, 0f, 0f));
        var circuit = rig.World.Build(() =>
        {
            var go = new GameObject("Trackside Camera");
            var vc = go.AddComponent<LookAtCamera>();
            vc.LookAt = target;
            return go.AddComponent<CircuitCamera>();
        });
        // Ten steps pass but one error is expected, so the message must not repeat with each step.
        rig.World.Run(0.2f, Dt);
        Assert.Equal(new[] { "Rigidbody component is missing on CircuitCamera LookAt target." }, rig.World.Errors);
        Assert.Null(circuit.CurrentLocation);
    }
}
