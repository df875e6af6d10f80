/*
 * Tests the drawing and display widgets: the UILine mesh, the money, integer, float and frame rate
 * texts, and the shake effect. Line tests build a line through a helper and read its vertices
 * straight away, whereas the displays need frames because they change over time. Several tests
 * alter the global time scale or the current culture, on which the shown text depends, and set
 * them back or to a fixed value. The rig supplies the canvas and the world that steps the frames.
 */
using System.Globalization;
using Game.UI;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.UI;

namespace Quillmar.Tests.Utilities.UI;

public sealed class LineAndDisplayTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Sets all inputs before EnsureMesh builds the vertices. Limits of 10 × 10 on a rect of 200 ×
    /// 100 mean that the point (5, 5) lands at (100, 50).
    /// </summary>
    private UILine Line(Vector2[] points, float fill = 1f)
    {
        // 200 × 100 with the pivot at the bottom-left, so local positions read as rect positions.
        var rt = _rig.Rect("Line", new Vector2(300, 300), new Vector2(200, 100));
        rt.Pivot = Vector2.Zero;
        var line = rt.GameObject.AddComponent<UILine>();
        line.width = 2f;
        line.fill = fill;
        line.limits = new Vector2(10, 10);
        line.points = points;
        line.EnsureMesh();
        return line;
    }

    private static readonly Vector2[] Four = [new(0, 0), new(5, 5), new(10, 0), new(10, 10)];

    /// <summary>
    /// The count is fill times 4, rounded with halves going to the even number: 0.375 gives 1.5 and
    /// draws 2, 0.625 gives 2.5 and also draws 2, 0.125 gives 0.5 and draws none. A fill of 3 would
    /// give 12 and is capped at 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(0.375f, 2)]
    [InlineData(0.625f, 2)]
    [InlineData(0.125f, 0)]
    [InlineData(0f, 0)]
    [InlineData(3f, 4)]
    public void TheFillDrawsARoundedShareOfThePointsNeverMoreThanThereAre(float fill, int drawn)
    {
        Assert.Equal(drawn, UILine.DrawnCount(fill, 4));
        var line = Line(Four, fill);
        // Each drawn point adds two vertices, one on either side of the line.
        Assert.Equal(drawn * 2, line.MeshVertices.Length);
    }

    [Fact]
    public void ThePolylineIsAStripOfQuadsMappedIntoTheRectAndPinnedToItsBorder()
    {
        var line = Line([new(0, 0), new(10, 0), new(20, 5)]);
        var v = line.MeshVertices;
        Assert.Equal(6, v.Length);
        // The first segment runs right, so its left-hand normal points up: +1 and -1 around y 0.
        Assert.Equal(new Vector3(0, 1, 0), v[0].Position);
        Assert.Equal(new Vector3(0, -1, 0), v[1].Position);
        Assert.Equal(new Vector3(200, 1, 0), v[2].Position);
        Assert.Equal(new Vector3(200, -1, 0), v[3].Position);
        // (20, 5) lies beyond the limits in x: pinned to the right border at half height.
        Assert.Equal(200f, (v[4].Position.X + v[5].Position.X) / 2f, 3);
        Assert.Equal(50f, (v[4].Position.Y + v[5].Position.Y) / 2f, 3);
        // Texture u runs by point index over the whole array length.
        Assert.Equal(new Vector2(1f / 3f, 0f), v[2].Uv0);
        // Point 2 of 3 has u = 2/3, so u does not reach 1 at the last point. The second vertex of
        // a pair has v = 1, the first v = 0.
        Assert.Equal(new Vector2(2f / 3f, 1f), v[5].Uv0);
        foreach (var vertex in v.ToArray())
        {
            // Points are pinned to the rect, but half the line width of 2 may stick out, hence the
            // margin of 1.
            Assert.InRange(vertex.Position.X, -1f, 201f);
            Assert.InRange(vertex.Position.Y, -1f, 101f);
        }
    }

    [Fact]
    public void EqualConsecutivePointsCollapseOntoThePointAndNoPointsDrawNothing()
    {
        var line = Line([new(0, 0), new(5, 5), new(5, 5)]);
        var v = line.MeshVertices;
        // Two equal points give a segment with no direction and so no normal; both vertices fall
        // on the point itself instead of becoming NaN.
        Assert.Equal(v[4].Position, v[5].Position);
        Assert.Equal(new Vector3(100, 50, 0), v[4].Position);

        // Null points are allowed and must clear the mesh built before.
        line.points = null;
        line.EnsureMesh();
        Assert.Equal(0, line.MeshVertices.Length);
    }

    /// <summary>
    /// The unit is chosen before rounding: 999999 is still below a million, so it is shortened by
    /// thousands and 999.999 rounds to "1000k". Negative amounts are not shortened.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(12345, "12.3k")]
    [InlineData(999999, "1000k")]
    [InlineData(1000000, "1 M")]
    [InlineData(1234567, "1.2 M")]
    [InlineData(-2500, "-2500")]
    public void MoneyShortensToThousandsAndMillions(int amount, string shown)
        => Assert.Equal(shown, CashDisplay.ShortForm(amount, CultureInfo.InvariantCulture));

    [Fact]
    public void TheIntDisplayCountsTowardsItsValueAtItsRateAndReportsWhileCounting()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var target = new IntVariable(0);
        var text = DefaultControls.CreateText(_rig.Root, "", 14, null, "Count");
        IntDisplay display;
        // The rates and the hide value must be in place before the display wakes.
        using (WakeBatch.Begin())
        {
            display = text.GameObject.AddComponent<IntDisplay>();
            display._value = new Reference<int>(target);
            display._increaseRate = 5f;
            display._decreaseRate = 20f;
            display._hideWhen = 0;
        }
        int increased = 0, decreased = 0;
        var speeds = new List<float>();
        display._onIncreased.AddListener(() => increased++);
        display._onDecreased.AddListener(() => decreased++);
        display._seekSpeed.AddListener(speeds.Add);
        _rig.World.Step();
        Assert.Equal("0", text.Value);
        // The shown 0 equals the hide value, so the text is disabled, though its string is still
        // written.
        Assert.False(text.Enabled);

        // In the first frame after the change the text still reads 0, but the increase and the
        // speed of 5 per second are already reported.
        target.Value = 10;
        _rig.World.Step();
        Assert.Equal("0", text.Value);
        Assert.Equal(1, increased);
        Assert.Equal(5f, speeds[^1], 3);
        _rig.World.Run(1f);
        // Half way after one second (the shown number trails the count by a frame).
        Assert.InRange(int.Parse(text.Value), 4, 5);
        Assert.True(text.Enabled);
        // Counting from 0 to 10 at 5 per second takes 2 seconds, about 100 frames at 50 a second;
        // the extra 0.06 covers the frame by which the text trails.
        _rig.World.Run(1.06f);
        Assert.Equal("10", text.Value);
        // Every frame that showed less than 10 counted up; the ones showing 10 reported nothing.
        Assert.InRange(increased, 100, 102);
        int counted = increased;
        // Once the target is reached, a frame raises no further increase and reports a speed of 0.
        _rig.World.Step();
        Assert.Equal(counted, increased);
        Assert.Equal(0f, speeds[^1], 3);

        // Down is faster; a paused frame reports no speed at all rather than dividing by zero.
        target.Value = 0;
        Time.TimeScale = 0f;
        int reports = speeds.Count;
        _rig.World.Steps(3);
        Assert.Equal(reports, speeds.Count);
        Assert.Equal("10", text.Value);
        Time.TimeScale = 1f;
        // Going down 10 at 20 per second takes 0.5 seconds, so 0.6 leaves a few frames to spare.
        _rig.World.Run(0.6f);
        Assert.Equal("0", text.Value);
        Assert.True(decreased > 0);
        Assert.All(speeds, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void FloatDisplayUsesAPointWhateverTheLanguage()
    {
        // German writes a decimal comma, which shows the difference: FloatDisplay must keep the
        // point, while ShortForm follows the culture it is given.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var text = DefaultControls.CreateText(_rig.Root, "", 14, null, "Float");
            FloatDisplay display;
            using (WakeBatch.Begin())
            {
                display = text.GameObject.AddComponent<FloatDisplay>();
                display._pattern = "0.00";
            }
            display.Value = 1.5f;
            Assert.Equal("1.50", text.Value);
            Assert.Equal("12,3k", CashDisplay.ShortForm(12345, CultureInfo.CurrentCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        }
    }

    [Fact]
    public void TheFrameRateHoldsWhilePausedAndNeverTurnsNaN()
    {
        var text = DefaultControls.CreateText(_rig.Root, "", 14, null, "FPS");
        var fps = text.GameObject.AddComponent<FPSDisplay>();
        _rig.World.Run(2f);
        // The smoothed rate creeps up on 50 and is shown truncated.
        Assert.Matches("^(49|50) FPS$", text.Value);
        var shown = text.Value;
        Time.TimeScale = 0f;
        // Time is stopped but the frames still have a length; the text must keep the last rate.
        _rig.World.Steps(5, 0.01f);
        Assert.Equal(shown, text.Value);
        // Frames of zero length would make a plain 1 / delta infinite, so the smoothed value
        // itself is checked.
        _rig.World.Steps(3, 0f);
        Assert.True(float.IsFinite(fps._fps));
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Values are clamped when written or read: 3 comes back as 1 and -1 as 0, while 0.4 is
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void ShakeIntensityStaysWithinZeroAndOne(float written, float read)
    {
        var shake = new GameObject("Shake").AddComponent<ShakeEffect>();
        shake.Intensity = written;
        Assert.Equal(read, shake.Intensity);
    }

    [Fact]
    public void TheShakeStaysWithinItsDistanceAndEasesBackAtIntensityZero()
    {
        var rt = _rig.Rect("Shaken", new Vector2(100, 100), new Vector2(10, 10));
        var shake = rt.GameObject.AddComponent<ShakeEffect>();
        // Taken before the first shake, since later positions are offsets from it.
        var home = rt.AnchoredPosition;
        shake.Intensity = 1f;
        for (int i = 0; i < 100; i++)
        {
            _rig.World.Step();
            // The offset is limited to 10 pixels in any direction; the 0.001 allows for float
            // rounding.
            Assert.True(Vector2.Distance(home, rt.AnchoredPosition) <= 10.001f);
        }
        // At intensity 0 the rect does not jump home but eases there, so a second runs before the
        // distance is checked.
        shake.Intensity = 0f;
        _rig.World.Run(1f);
        Assert.True(Vector2.Distance(home, rt.AnchoredPosition) < 0.01f);
    }
}
