/*
 * Checks the tool that lays camera spots along a spline. It runs on a straight track, and the
 * resulting child objects are compared with the expected places, tags and registered locations.
 * The track is then shortened and the tool run again, to show that it reuses its parent object
 * without leaving old spots behind.
 */
using Platform.Splines;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Camera;

public sealed class CircuitCamerasCreatorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void SpotsAreLaidAlongTheTrackOnAlternatingSidesAndSurplusOnesGo()
    {
        var track = new GameObject("Track").AddComponent<SplineContainer>();
        track.Spline.Add(new Vector3(0f, 0f, 0f), TangentMode.AutoSmooth);
        track.Spline.Add(new Vector3(0f, 0f, 200f), TangentMode.AutoSmooth);
        var creator = new GameObject("Cameras").AddComponent<CircuitCamerasCreator>();
        creator._container = track;

        creator.Generate();
        // Spots come 50 m apart, so 200 m of track gives four, each 5 m to the side and 4 m up.
        Assert.Equal(4, creator.Transform.ChildCount);
        var spots = Enumerable.Range(0, 4).Select(i => creator.Transform.GetChild(i)).ToArray();
        // Travel is +Z with up +Y: the first spot sits to the left (−X), the next to the right.
        Assert.Equal(new Vector3(-5f, 4f, 0f), Round(spots[0].Position));
        Assert.Equal(new Vector3(5f, 4f, 50f), Round(spots[1].Position));
        Assert.Equal(new Vector3(-5f, 4f, 100f), Round(spots[2].Position));
        Assert.All(spots, s => Assert.Equal("Circuit", s.GetComponent<CameraLocation>()!.Tag));
        Assert.Equal(4, CameraLocation.Locations.Count);

        // Shortens the track to 90 m, which has room for the spots at 0 and 50.
        track.Spline[1] = new BezierKnot(new Vector3(0f, 0f, 90f));
        creator.Generate();
        // No step runs in between, so the surplus children must be gone as soon as the call
        // returns.
        Assert.Equal(2, creator.Transform.ChildCount);
        Assert.Equal(2, CameraLocation.Locations.Count);
    }

    /// <summary>
    /// Removes the small floating-point errors of the spline evaluation, so that vectors can be
    /// compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
