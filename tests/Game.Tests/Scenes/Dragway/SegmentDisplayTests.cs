/*
 * Checks which segments of a six-cell display are lit for a given text. The theory builds a Text
 * and a SegmentDisplay that reads it, changes the text, steps the world once and compares each
 * segment renderer with a bit mask per cell.
 */
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Dragway;

/// <summary>The seven-segment digits of the strip's boards light what their text shows.</summary>
public sealed class SegmentDisplayTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Bit s of a mask stands for segment s of that cell, and 0x80 is the point. "00.457" has six
    /// characters but fills five cells, because the point joins the second 0, so the last mask is
    /// 0. In "188 km" the space, k and m light nothing.
    /// </summary>
    [Theory]
    [InlineData("00.457", new[] { 0b0111111, 0b0111111 | 0x80, 0b1100110, 0b1101101, 0b0000111, 0 })]
    [InlineData("Foul", new[] { 0b1110001, 0b1011100, 0b0011100, 0b0111000, 0, 0 })]
    [InlineData("188 km", new[] { 0b0000110, 0b1111111, 0b1111111, 0, 0, 0 })]
    public void EachCellLightsItsCharactersSegmentsAndAPointJoinsTheCellBefore(string text, int[] masks)
    {
        var (source, display) = _world.Build(() =>
        {
            var t = new GameObject("Text").AddComponent<Text>();
            var d = SegmentDisplay.Build(new GameObject("Board").Transform, "Digits", Vector3.Zero, 6, 0.7f, new Material("Unlit"), t);
            return (t, d);
        });
        // The text changes after the display is built, so the step is needed for the display to
        // pick it up.
        source.Value = text;
        _world.Step();
        // One flat array, cell after cell: segment s of a cell sits at cell * Segments + s.
        var lit = display._segments.Select(r => r!.Enabled).ToArray();
        for (int cell = 0; cell < 6; cell++)
            for (int s = 0; s < SegmentDisplay.Segments; s++)
                Assert.True(lit[cell * SegmentDisplay.Segments + s] == ((masks[cell] >> s & 1) == 1), $"'{text}' cell {cell} segment {s}");
        Assert.Equal(text, display.Shown);
    }
}
