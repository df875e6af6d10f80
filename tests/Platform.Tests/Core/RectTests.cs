/*
 * Fixes the edge rules of Rect: which edge stays put when another is set, which edges count as
 * inside, and how points convert to and from fractions of the size.
 */
namespace Platform.Tests.Core;

public class RectTests
{
    [Fact]
    public void EdgeSettersMoveOneEdgeAndKeepTheOther()
    {
        var r = new Rect(1f, 2f, 10f, 20f);
        // The right edge stays at 1 + 10 = 11, so the width shrinks to 8.
        r.xMin = 3f;
        Assert.Equal(11f, r.xMax);
        Assert.Equal(8f, r.width);
        r.yMax = 12f;
        Assert.Equal(2f, r.yMin);
        Assert.Equal(10f, r.height);
        r.min = Vector2.Zero;
        Assert.Equal(new Vector2(11f, 12f), r.max);
        // Setting the centre moves the rectangle without resizing it: 100 - 11 / 2 = 94.5 and 100
        // - 12 / 2 = 94.
        r.center = new Vector2(100f, 100f);
        Assert.Equal(new Vector2(11f, 12f), r.size);
        Assert.Equal(new Vector2(94.5f, 94f), r.position);
    }

    /// <summary>
    /// Leaving out the maximum edges means that a point on the border of two adjoining rectangles
    /// belongs to one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)]
    [InlineData(2f, 5f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void ContainsIncludesMinEdgesAndExcludesMaxEdges(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(0f, 0f, 10f, 5f).Contains(new Vector2(x, y)));

    [Fact]
    public void ContainsAllowInverseAcceptsNegativeSizes()
    {
        // Negative sizes run backwards from (10, 5) to (0, 0).
        var inverted = new Rect(10f, 5f, -10f, -5f);
        Assert.False(inverted.Contains(new Vector2(5f, 2f)));
        Assert.True(inverted.Contains(new Vector2(5f, 2f), allowInverse: true));
    }

    /// <summary>
    /// Rectangles that merely touch, at x = 10 or y = 10, share no area.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(-5f, -5f, 30f, 30f, true)]
    [InlineData(0f, 10f, 10f, 1f, false)]
    public void OverlapsNeedsSharedArea(float x, float y, float w, float h, bool overlaps) =>
        Assert.Equal(overlaps, new Rect(0f, 0f, 10f, 10f).Overlaps(new Rect(x, y, w, h)));

    [Fact]
    public void MinMaxRectAndNormalisedPoints()
    {
        Rect r = Rect.MinMaxRect(10f, 20f, 30f, 60f);
        Assert.Equal(new Rect(10f, 20f, 20f, 40f), r);
        // 10 + 0.25 * 20 = 15 and 20 + 0.75 * 40 = 50. Fractions outside 0 to 1 are clamped, so
        // (2, -1) lands on the corner (30, 20).
        Assert.Equal(new Vector2(15f, 50f), Rect.NormalizedToPoint(r, new Vector2(0.25f, 0.75f)));
        Assert.Equal(new Vector2(30f, 20f), Rect.NormalizedToPoint(r, new Vector2(2f, -1f)));
        Assert.Equal(new Vector2(0.25f, 0.75f), Rect.PointToNormalized(r, new Vector2(15f, 50f)));
        Assert.NotEqual(r, Rect.zero);
        Assert.Equal("(x:10.00, y:20.00, width:20.00, height:40.00)", r.ToString());
    }
}
