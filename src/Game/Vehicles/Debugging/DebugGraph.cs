/*
 * Samples are kept per colour between frames, while the quads and labels are rebuilt from them on
 * each DrawDebug call. Build adds the shapes in a fixed order, grid, frame, curves, then legend,
 * and DrawDebug passes them on to DebugDraw. AddValue does not depend on debug drawing being on,
 * so the history is already there when the graph is first shown.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>
/// An on-screen graph of value series, one per colour, with a grid, a frame and a legend; samples come from
/// scene events through <see cref="AddValue"/>. Drawn on the debug overlay while debug drawing is on.
/// </summary>
public sealed class DebugGraph : Behaviour, IDebugDrawable
{
    internal Material? lineMaterial;
    internal int maxValues = 100;
    internal float graphHeight = 200f;
    internal float graphWidth = 400f;
    internal float maxValue = 10f;
    internal Vector2 graphPosition = new(50f, 50f);
    internal float lineWidth = 2f;
    internal readonly Dictionary<Color, List<(float value, string label)>> values = new();
    /// <summary>
    /// AddValue adds a new colour here and to the series together, so each curve gets one legend
    /// entry.
    /// </summary>
    internal readonly Dictionary<Color, string> colorLabels = new();

    private readonly List<DebugQuad> _quads = new();
    private readonly List<DebugLabel> _labels = new();
    private static readonly Color s_grid = new(0.5f, 0.5f, 0.5f, 1f);

    public Material? LineMaterial { get => lineMaterial; set => lineMaterial = value; }

    /// <summary>Appends a sample to the series of that colour, dropping the oldest beyond <c>maxValues</c>; a new series takes the label as its legend.</summary>
    public void AddValue(Color color, float value, string label)
    {
        if (values.TryGetValue(color, out var series))
        {
            // At the limit one sample leaves for each that enters, so the length holds. The second
            // test keeps RemoveAt off an empty list when maxValues is 0 or less.
            if (series.Count >= maxValues && series.Count > 0) series.RemoveAt(0);
            series.Add((value, label));
            return;
        }
        values[color] = new List<(float, string)> { (value, label) };
        colorLabels[color] = label;
    }

    protected internal override void OnEnable() => DebugDraw.Register(this);

    protected internal override void OnDisable() => DebugDraw.Unregister(this);

    void IDebugDrawable.DrawDebug()
    {
        // The material acts only as a switch here: without one, nothing is drawn.
        if (lineMaterial is null) return;
        _quads.Clear();
        _labels.Clear();
        Build(_quads, _labels);
        foreach (var q in _quads) DebugDraw.DrawQuad(q);
        foreach (var l in _labels) DebugDraw.DrawLabel(l);
    }

    /// <summary>The graph's quads and legend labels in screen pixels from the top-left.</summary>
    internal void Build(List<DebugQuad> quads, List<DebugLabel> labels)
    {
        var p = graphPosition;
        void Line(Vector2 a, Vector2 b, Color c)
        {
            // TryLine refuses a segment too short to have a direction, so such a line adds no
            // quad.
            if (DebugQuad.TryLine(a, b, lineWidth, c, out var q)) quads.Add(q);
        }
        // Only the inner lines are drawn, at x = 90 to 410 with the defaults; the frame supplies
        // the edges.
        for (int i = 1; i <= 9; i++)
        {
            float x = p.X + graphWidth / 10f * i;
            Line(new Vector2(x, p.Y), new Vector2(x, p.Y + graphHeight), s_grid);
        }
        for (int j = 1; j <= 4; j++)
        {
            float y = p.Y + graphHeight / 5f * j;
            Line(new Vector2(p.X, y), new Vector2(p.X + graphWidth, y), s_grid);
        }
        var tl = p;
        var tr = new Vector2(p.X + graphWidth, p.Y);
        var br = new Vector2(p.X + graphWidth, p.Y + graphHeight);
        var bl = new Vector2(p.X, p.Y + graphHeight);
        Line(tl, tr, Color.white);
        Line(tr, br, Color.white);
        Line(br, bl, Color.white);
        Line(bl, tl, Color.white);
        // A full series spans the whole width: 100 values have 99 gaps of 400 / 99, about 4.04
        // pixels. A limit of 1 has no gap, and the test avoids dividing by zero.
        float step = maxValues > 1 ? graphWidth / (maxValues - 1) : 0f;
        foreach (var (color, series) in values)
        {
            for (int k = 0; k + 1 < series.Count; k++)
            {
                // Screen y grows downward, so the value is taken off the bottom edge: with the
                // defaults, 2.5 gives 250 - 50 = 200. Nothing is clamped, so a value above
                // maxValue is drawn above the frame.
                var a = new Vector2(p.X + k * step, p.Y + graphHeight - series[k].value / maxValue * graphHeight);
                var b = new Vector2(p.X + (k + 1) * step, p.Y + graphHeight - series[k + 1].value / maxValue * graphHeight);
                Line(a, b, color);
            }
        }
        float lx = p.X;
        float ly = p.Y + graphHeight + 10f;
        foreach (var (color, text) in colorLabels)
        {
            quads.Add(DebugQuad.Rect(new Vector2(lx, ly), new Vector2(32f, 32f), color));
            labels.Add(new DebugLabel(text, new Vector2(lx + 37f, ly), new Vector2(200f, 32f), 32, Color.white));
            // The label box ends at lx + 237, which leaves 10 pixels before the next swatch.
            lx += 247f;
        }
    }
}
