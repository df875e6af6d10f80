/*
 * Checks an axis-aligned box that is described by centre and full size, with extents as half the
 * size. Expected values are small enough to follow by hand, and most tests start from a cube
 * reaching from -1 to 1 on each axis. Faces belong to the box, which decides the touching cases
 * for points, boxes and rays.
 */
namespace Platform.Tests.Core;

public class BoundsTests
{
    static Bounds UnitCube() => new(Vector3.Zero, new Vector3(2f));

    [Fact]
    public void CornersSizeAndExtentsAgree()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        Assert.Equal(Vector3.Zero, b.min);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.max);
        // Setting one corner keeps the opposite one, so centre and size both change: from 0 to 4
        // on x gives centre 2.
        b.max = new Vector3(4f, 4f, 6f);
        Assert.Equal(Vector3.Zero, b.min);
        Assert.Equal(new Vector3(2f, 2f, 3f), b.center);
    }

    [Fact]
    public void EncapsulateAndExpandGrowTheBox()
    {
        Bounds b = UnitCube();
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);
        b.Encapsulate(new Bounds(new Vector3(0f, -5f, 0f), new Vector3(1f)));
        Assert.Equal(new Vector3(-1f, -5.5f, -1f), b.min);
        // Expand adds to the full size, so 2 moves each face by 1 and the lowest y goes from -5.5
        // to -6.5.
        b.Expand(2f);
        Assert.Equal(new Vector3(-2f, -6.5f, -2f), b.min);
        b.Expand(new Vector3(0f, 0f, 4f));
        // The top corner went from (3, 1, 1) to (4, 2, 2), and half of the extra 4 on z makes it
        // (4, 2, 4).
        Assert.Equal(new Vector3(4f, 2f, 4f), b.max);
    }

    [Fact]
    public void ContainsIntersectsClosestPointAndSqrDistance()
    {
        Bounds b = UnitCube();
        Assert.True(b.Contains(new Vector3(1f, -1f, 0.5f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));
        // This box starts at x = 1, exactly where the cube ends, and touching counts as
        // intersecting.
        Assert.True(b.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(2f, 3f, 0f), new Vector3(2f))));
        Assert.Equal(new Vector3(1f, 0.5f, -1f), b.ClosestPoint(new Vector3(4f, 0.5f, -2f)));
        // The point is 3 beyond the cube on x, 0 on y and 1 on z.
        Assert.Equal(9f + 1f, b.SqrDistance(new Vector3(4f, 0.5f, -2f)));
        Assert.Equal(0f, b.SqrDistance(Vector3.Zero));
    }

    /// <summary>
    /// An origin inside gives distance 0, a box behind the ray is a miss with 0, and a ray running
    /// along a face hits. The diagonal row enters at (-1, -1, 0), so its distance is 2√2, a length
    /// in space and not a multiple of the direction as passed in.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(-5f, 0.5f, 0.5f, 1f, 0f, 0f, true, 4f)]
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 0f)]
    [InlineData(-3f, -3f, 0f, 1f, 1f, 0f, true, 2.8284271f)]
    [InlineData(0f, 1f, -4f, 0f, 0f, 1f, true, 3f)]
    public void IntersectRayGivesTheEntryDistance(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hits, UnitCube().IntersectRay(ray, out float d));
        Assert.Equal(distance, d, 4);
    }

    [Fact]
    public void JsonRoundTripsCentreAndExtents()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f));
        string json = Json.Serialize(b);
        Assert.Equal("{\"center\":{\"X\":1.0,\"Y\":2.0,\"Z\":3.0},\"extents\":{\"X\":2.0,\"Y\":2.5,\"Z\":3.0}}", json);
        Assert.Equal(b, Json.Deserialize<Bounds>(json));
        Assert.Equal("Center: (1.00, 2.00, 3.00), Extents: (2.00, 2.50, 3.00)", b.ToString());
    }
}
