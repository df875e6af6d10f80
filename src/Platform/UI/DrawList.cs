/*
 * Collects vertices, indices, text runs and commands in four growing arrays, with a count for each
 * that marks the part in use. Geometry is added with AddVertex and then AddTriangles; text is
 * added with AddRun and then AddText, which turns the new runs into one command. Commands refer to
 * ranges of the other arrays, so their order is the drawing order. Clear starts again while
 * keeping the arrays.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Everything the canvases draw in one frame, in order: vertices, indices, glyph runs and the batches over them.</summary>
public sealed class DrawList
{
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];
    private DrawTextRun[] _runs = new DrawTextRun[64];
    private DrawCommand[] _commands = new DrawCommand[64];
    private int _vertexCount, _indexCount, _runCount, _commandCount;

    /// <summary>
    /// These spans look straight into the arrays, so read them after building: a later add may
    /// overwrite the contents or move them to a larger array.
    /// </summary>
    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public ReadOnlySpan<DrawTextRun> TextRuns => _runs.AsSpan(0, _runCount);
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    /// <summary>Window size the list was built for.</summary>
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    public void Clear()
    {
        _vertexCount = _indexCount = _runCount = _commandCount = 0;
    }

    internal int VertexCount => _vertexCount;

    /// <summary>
    /// Only drops vertices from the end, and a larger count changes nothing. Indices are not
    /// touched, so the dropped vertices must not be in use by any triangle yet.
    /// </summary>
    internal void TruncateVertices(int count) => _vertexCount = Math.Min(_vertexCount, count);

    internal void AddVertex(in DrawVertex v)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = v;
    }

    // Appends triangles whose indices are relative to baseVertex; joins the last batch when texture and clip agree.
    internal void AddTriangles(ReadOnlySpan<int> indices, int baseVertex, IUiTexture? texture, bool clipped, Rect clip)
    {
        if (indices.Length == 0) return;
        EnsureIndices(indices.Length);
        int start = _indexCount;
        // Local indices 0, 1, 2 with a baseVertex of 4 are stored as 4, 5, 6.
        for (int i = 0; i < indices.Length; i++) _indices[_indexCount++] = indices[i] + baseVertex;
        if (_commandCount > 0)
        {
            // Only the very last command may grow; joining an earlier one would draw these
            // triangles before whatever was added in between.
            ref var last = ref _commands[_commandCount - 1];
            if (last.Kind == DrawCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.Clipped == clipped
                && (!clipped || last.ClipRect == clip) && last.IndexStart + last.IndexCount == start)
            {
                last.IndexCount += indices.Length;
                return;
            }
        }
        ref var c = ref NextCommand();
        // The slot may still hold a command from before Clear, so it is wiped first.
        c = default;
        c.Kind = DrawCommandKind.Triangles;
        c.Texture = texture;
        c.Clipped = clipped;
        c.ClipRect = clip;
        c.IndexStart = start;
        c.IndexCount = indices.Length;
    }

    internal void AddRun(in DrawTextRun run)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = run;
    }

    internal int RunCount => _runCount;

    internal void AddText(int runStart, Font font, int fontSize, FontMaterial? material, Matrix3x2 transform, bool clipped, Rect clip)
    {
        // The caller notes RunCount before adding runs and passes it here: from 3 to a present
        // count of 5 makes a command of 2 runs, and no new runs make no command.
        if (_runCount == runStart) return;
        ref var c = ref NextCommand();
        c = default;
        c.Kind = DrawCommandKind.Text;
        c.RunStart = runStart;
        c.RunCount = _runCount - runStart;
        c.Font = font;
        c.FontSize = fontSize;
        c.Material = material;
        c.TextTransform = transform;
        c.Clipped = clipped;
        c.ClipRect = clip;
    }

    private void EnsureIndices(int extra)
    {
        if (_indexCount + extra <= _indices.Length) return;
        int size = _indices.Length;
        while (size < _indexCount + extra) size *= 2;
        Array.Resize(ref _indices, size);
    }

    /// <summary>
    /// The returned reference points into the current array, so fill it in before asking for
    /// another command, which may replace that array.
    /// </summary>
    private ref DrawCommand NextCommand()
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_commandCount++];
    }
}
