/*
 * Pins the sign conventions of GeometryPlane, whose points p satisfy dot(normal, p) + distance =
 * 0. Most cases use the horizontal plane y = 1, so expected values can be read off the y
 * coordinate. Construction, point queries, flipping and ray casts are each checked on planes built
 * inside the test.
 */
namespace Platform.Tests.Core;

public class GeometryPlaneTests
{
    [Fact]
    public void DistanceIsSignedAlongTheNormal()
    {
        // The normal is scaled to unit length, and distance is minus its dot product with the
        // point: -(1 * 1) = -1. A point at y = 3 is therefore 3 - 1 = 2 away.
        var plane = new GeometryPlane(new Vector3(0f, 2f, 0f), new Vector3(5f, 1f, 5f));
        Assert.Equal(Vector3.UnitY, plane.normal);
        Assert.Equal(-1f, plane.distance);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(0f, 3f, 0f)));
        Assert.Equal(-1f, plane.GetDistanceToPoint(Vector3.Zero));
        Assert.True(plane.GetSide(new Vector3(0f, 3f, 0f)));
        Assert.False(plane.GetSide(Vector3.Zero));
        Assert.True(plane.SameSide(Vector3.Zero, new Vector3(9f, -4f, 0f)));
        Assert.Equal(new Vector3(7f, 1f, -2f), plane.ClosestPointOnPlane(new Vector3(7f, 10f, -2f)));
    }

    [Fact]
    public void ThreePointsGiveTheNormalOfTheirCrossProduct()
    {
        // The normal is (b - a) x (c - a), here Z x X = Y, so swapping two points would reverse
        // it.
        var plane = new GeometryPlane(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX);
        Assert.Equal(Vector3.UnitY, plane.normal);
        Assert.Equal(0f, plane.distance);
        var lifted = new GeometryPlane(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 1f), new Vector3(1f, 2f, 0f));
        Assert.Equal(-2f, lifted.distance);
    }

    [Fact]
    public void FlipTurnsThePlaneAround()
    {
        var plane = new GeometryPlane(Vector3.UnitY, new Vector3(0f, 1f, 0f));
        GeometryPlane flipped = plane.flipped;
        plane.Flip();
        Assert.Equal(-Vector3.UnitY, plane.normal);
        Assert.Equal(1f, plane.distance);
        Assert.Equal(plane.normal, flipped.normal);
        Assert.Equal(-2f, plane.GetDistanceToPoint(new Vector3(0f, 3f, 0f)));
    }

    /// <summary>
    /// A miss still sets the out distance: -4 when the plane lies behind the origin, 0 when the ray
    /// is parallel. In the last case direction (0, 4, 3) counts as (0, 0.8, 0.6), so climbing 4
    /// units takes 4 / 0.8 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 4f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -4f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, -3f, 0f, 0f, 4f, 3f, true, 5f)]
    public void RaycastReportsWhereTheRayMeetsThePlane(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float enter)
    {
        var plane = new GeometryPlane(Vector3.UnitY, new Vector3(0f, 1f, 0f));
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hits, plane.Raycast(ray, out float distance));
        Assert.Equal(enter, distance, 4);
    }
}
