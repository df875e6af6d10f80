/*
 * Checks that a ray keeps its direction at unit length, whether set by constructor or property,
 * and leaves a zero direction at zero.
 */
namespace Platform.Tests.Core;

public class RayTests
{
    [Fact]
    public void DirectionIsNormalisedAndGetPointWalksAlongIt()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.UnitZ, ray.direction);
        // Three units along, not fifteen, since the direction was normalised.
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));
        ray.direction = new Vector3(0f, -2f, 0f);
        Assert.Equal(-Vector3.UnitY, ray.direction);
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).direction);
        Assert.Equal("Origin: (1.00, 0.00, 0.00), Dir: (0.00, -1.00, 0.00)", ray.ToString());
    }
}
