/*
 * Turns a string into coloured runs of glyphs and hands them to a draw list. Setters only mark
 * caches as stale; the work happens when Emit, LineCount, CaretPosition or IndexAt calls
 * EnsureLayout, which breaks the string into lines, places them and then builds the runs, in that
 * order. Preferred sizes have a separate cache behind EnsurePreferred, but share BreakLines, so
 * measuring and drawing agree on where lines end. Lines and runs hold indexes into the string, not
 * copies of its text. Local space has y up, while runs are stored with y down.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// A string drawn in a font and size inside its rect: aligned, wrapped at the rect's width or not, lines below the rect
/// hidden or not, with &lt;color=#RRGGBB&gt;…&lt;/color&gt; tags when rich text is on, and a font material for glyph shading.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _value = "";
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private FontMaterial? _sharedMaterial;
    private FontMaterial? _materialInstance;

    /// <summary>
    /// The layout is reused while this is false and the rect, measurer and colour equal those
    /// recorded below.
    /// </summary>
    private bool _layoutDirty = true;
    private Rect _laidOutRect;
    private ITextMeasurer? _laidOutWith;
    private Color _laidOutColor;
    /// <summary>
    /// Reused between layouts and doubled when full, so only the first _lineCount entries are
    /// current. The run array works the same way.
    /// </summary>
    private TextLine[] _lines = new TextLine[4];
    private int _lineCount;
    private DrawTextRun[] _runs = new DrawTextRun[4];
    private int _runCount;

    private bool _preferredDirty = true;
    /// <summary>
    /// The last of these is the rect width the height was counted for; a different width can wrap
    /// into another number of lines.
    /// </summary>
    private float _preferredWidth, _preferredHeight, _preferredHeightWidth;
    private ITextMeasurer? _preferredWith;

    /// <summary>The string shown (markup included).</summary>
    public string Value
    {
        get => _value;
        set
        {
            // Null is stored as an empty string, so the loops below can use _value without a null
            // check.
            value ??= "";
            if (string.Equals(_value, value, StringComparison.Ordinal)) return;
            _value = value;
            TextChanged();
        }
    }

    /// <summary>The typeface; the default font when none is set.</summary>
    public Font Font
    {
        get => _font ?? Font.Default;
        set { if (!ReferenceEquals(_font, value)) { _font = value; TextChanged(); } }
    }

    /// <summary>Glyph height in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set { int v = Math.Max(0, value); if (_fontSize != v) { _fontSize = v; TextChanged(); } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        // Alignment moves lines but changes neither their breaks nor the preferred size, so only
        // the layout is marked.
        set { if (_alignment != value) { _alignment = value; _layoutDirty = true; } }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow != value) { _horizontalOverflow = value; TextChanged(); } }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow != value) { _verticalOverflow = value; TextChanged(); } }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; TextChanged(); } }
    }

    /// <summary>Whether colour tags are read as markup.</summary>
    public bool SupportRichText
    {
        get => _supportRichText;
        set { if (_supportRichText != value) { _supportRichText = value; TextChanged(); } }
    }

    /// <summary>The material shared with other texts; changing it changes them all.</summary>
    public FontMaterial FontSharedMaterial
    {
        // Created on first read. Drawing doesn't go through this getter, so a text whose materials
        // are never touched draws with none.
        get => _sharedMaterial ??= new FontMaterial();
        // Drops this text's own copy, which would otherwise go on hiding the new shared material
        // in Emit.
        set { _sharedMaterial = value; _materialInstance = null; }
    }

    /// <summary>This text's own copy of its material (made on first use), for per-text animation.</summary>
    public FontMaterial FontMaterial
    {
        get => _materialInstance ??= FontSharedMaterial.Clone();
        set => _materialInstance = value;
    }

    /// <summary>Number of lines in the last layout.</summary>
    public int LineCount { get { EnsureLayout(); return _lineCount; } }

    /// <summary>
    /// Nothing to prepare in either pass: the preferred sizes are worked out when they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0f;
    public virtual float PreferredWidth { get { EnsurePreferred(); return _preferredWidth; } }
    public virtual float FlexibleWidth => -1f;
    public virtual float MinHeight => 0f;
    public virtual float PreferredHeight { get { EnsurePreferred(); return _preferredHeight; } }
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;

    /// <summary>Line height in canvas units.</summary>
    public float LineHeight => _fontSize * _lineSpacing;

    private void TextChanged()
    {
        // For changes that can alter line breaks or size: both caches go stale, and the layout
        // system is told that the preferred size may differ.
        _layoutDirty = true;
        _preferredDirty = true;
        SetLayoutDirty();
    }

    /// <summary>
    /// Leaves the mesh empty, since the glyphs are drawn through Emit.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    internal override void Emit(DrawList list, in EmitContext ctx)
    {
        EnsureLayout();
        if (_runCount == 0) return;
        var tint = RendererColor;
        float alpha = ctx.Alpha * tint.a;
        if (alpha <= 0f) return;
        // Worked example: with no scale or rotation, an origin at height 100 and a screen 600
        // high, a point 20 above the origin has text y of -20 and lands at 600 - 100 - 20 = 480
        // from the top of the window.
        var l = ctx.Place(Transform.LocalToWorldMatrix);
        // Text space is local space with y pointing down; this maps it to window pixels.
        var m = new Matrix3x2(l.M11, -l.M12, -l.M21, l.M22, l.M41, ctx.ScreenHeight - l.M42);
        if (ctx.Clipped)
        {
            var r = RectTransform.Rect;
            var a = Vector2.Transform(new Vector2(r.xMin, -r.yMax), m);
            var b = Vector2.Transform(new Vector2(r.xMax, -r.yMin), m);
            float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X), minY = MathF.Min(a.Y, b.Y), maxY = MathF.Max(a.Y, b.Y);
            // Skipping is allowed only when the text is both wrapped and truncated. In the other
            // modes glyphs may reach beyond the rect, so a rect outside the clip doesn't prove
            // that nothing shows.
            if (_verticalOverflow == VerticalWrapMode.Truncate && _horizontalOverflow == HorizontalWrapMode.Wrap
                && (maxX <= ctx.Clip.xMin || minX >= ctx.Clip.xMax || maxY <= ctx.Clip.yMin || minY >= ctx.Clip.yMax)) return;
        }
        // Taken before the runs are added, because AddText needs to know where this text's runs
        // begin in the shared list.
        int start = list.RunCount;
        for (int i = 0; i < _runCount; i++)
        {
            var run = _runs[i];
            // The renderer tint and the group alpha come in here, so a fade needs no new layout.
            // The text's own Color is already in the runs from BuildRuns.
            run.Color = Tint(run.Color, tint, alpha);
            list.AddRun(run);
        }
        list.AddText(start, Font, _fontSize, _materialInstance ?? _sharedMaterial, m, ctx.Clipped, ctx.Clip);
    }

    private void EnsurePreferred()
    {
        float width = RectTransform.Rect.width;
        var measurer = CanvasSystem.TextMeasurer;
        // The height depends on the width, so a layout pass must set the width before it reads
        // PreferredHeight.
        if (!_preferredDirty && width == _preferredHeightWidth && ReferenceEquals(measurer, _preferredWith)) return;
        _preferredDirty = false;
        _preferredHeightWidth = width;
        _preferredWith = measurer;
        _preferredWidth = MeasureUnwrapped(measurer);
        // An infinite width turns wrapping off and leaves only the newlines to count. Three lines
        // at size 14 and spacing 1 give a height of 42.
        int lines = CountLines(measurer, _horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
        _preferredHeight = lines * LineHeight;
    }

    private float MeasureUnwrapped(ITextMeasurer measurer)
    {
        // The widest stretch between newlines. Unlike Measure, this counts trailing spaces.
        float best = 0f, x = 0f;
        var s = _value;
        var font = Font;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (_supportRichText && c == '<')
            {
                int tag = RichText.ReadTag(s, i, out _, out _);
                // ReadTag gives the tag's length, and the loop's own increment supplies the last
                // step. A '<' that starts no tag is measured like any other character.
                if (tag > 0) { i += tag - 1; continue; }
            }
            if (c == '\n') { best = MathF.Max(best, x); x = 0f; continue; }
            x += measurer.Advance(font, _fontSize, c);
        }
        return MathF.Max(best, x);
    }

    private int CountLines(ITextMeasurer measurer, float maxWidth)
    {
        int count = 0;
        // The result is at least 1, since BreakLines reports a line even for an empty string. The
        // static lambda counts through the ref state, so it captures nothing.
        BreakLines(measurer, maxWidth, static (ref int n, int _, int _) => n++, ref count);
        return count;
    }

    /// <summary>
    /// Receives one line as [start, end), with end exclusive. The state is passed by reference so
    /// that static lambdas can collect results.
    /// </summary>
    private delegate void LineSink(ref int state, int start, int end);

    // Splits the string into lines at newlines and, when wrapping, at the last space that fits (mid-word when none does).
    private void BreakLines(ITextMeasurer measurer, float maxWidth, LineSink sink, ref int state)
    {
        var s = _value;
        var font = Font;
        int size = _fontSize;
        bool rich = _supportRichText;
        // lastSpace is a break candidate for the current line only, so each break resets it. With
        // advances of 10 and a width of 50, "aaa bbb" overflows at index 5 and breaks at the
        // space, giving [0, 3) and [4, 7); the space belongs to neither line.
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (rich && c == '<')
            {
                int tag = RichText.ReadTag(s, i, out _, out _);
                if (tag > 0) { i += tag; continue; }
            }
            if (c == '\n')
            {
                sink(ref state, lineStart, i);
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                i++;
                continue;
            }
            float advance = measurer.Advance(font, size, c);
            // The small margin absorbs float rounding. A line's first character is accepted
            // however narrow the width, without which the loop would never advance. Spaces don't
            // cause a break; they may hang past the edge.
            if (x + advance > maxWidth + 0.001f && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    sink(ref state, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    // The characters since the space move down to the new line, so their width has
                    // to be measured again before the current one is added.
                    x = Measure(measurer, lineStart, i);
                    // If the character still doesn't fit, it is left for the next pass, which
                    // splits mid-word because lastSpace is now cleared.
                    if (x + advance <= maxWidth + 0.001f || i == lineStart) { x += advance; i++; }
                    continue;
                }
                sink(ref state, lineStart, i);
                lineStart = i;
                // The index stays put, so the same character is tried again as the first of the
                // new line.
                x = 0f;
                continue;
            }
            if (c == ' ') lastSpace = i;
            x += advance;
            i++;
        }
        // Runs even when nothing is left, so "a" followed by a newline gives two lines, the second
        // one empty.
        sink(ref state, lineStart, s.Length);
    }

    // Width of [start, end) without markup and trailing spaces.
    private float Measure(ITextMeasurer measurer, int start, int end)
    {
        var s = _value;
        var font = Font;
        float x = 0f, trailing = 0f;
        for (int i = start; i < end; i++)
        {
            char c = s[i];
            if (_supportRichText && c == '<')
            {
                int tag = RichText.ReadTag(s, i, out _, out _);
                if (tag > 0) { i += tag - 1; continue; }
            }
            float a = measurer.Advance(font, _fontSize, c);
            x += a;
            // Adds up the current group of spaces and drops back to 0 at the next visible
            // character. With advances of 10, "a b" plus two spaces measures 50 - 20 = 30, so
            // aligned lines ignore the spaces at their end.
            trailing = c == ' ' ? trailing + a : 0f;
        }
        return x - trailing;
    }

    /// <summary>
    /// Lets the static lambda in EnsureLayout reach this text without capturing it. It is set only
    /// while BreakLines runs, and each thread has its own.
    /// </summary>
    [ThreadStatic] private static Text? s_layoutTarget;

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var measurer = CanvasSystem.TextMeasurer;
        // Color is part of the key because BuildRuns stores it in the runs.
        if (!_layoutDirty && rect == _laidOutRect && ReferenceEquals(measurer, _laidOutWith) && Color == _laidOutColor) return;
        _layoutDirty = false;
        _laidOutColor = Color;
        _laidOutRect = rect;
        _laidOutWith = measurer;
        _lineCount = 0;
        _runCount = 0;
        int unused = 0;
        s_layoutTarget = this;
        BreakLines(measurer, _horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity,
            static (ref int _, int start, int end) => s_layoutTarget!.AddLine(start, end), ref unused);
        s_layoutTarget = null;
        // Must come before BuildRuns, which reads each line's X and Top and stops at the line
        // count trimmed here.
        PlaceLines(measurer, rect);
        BuildRuns(measurer);
    }

    private void AddLine(int start, int end)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new TextLine { Start = start, End = end };
    }

    private void PlaceLines(ITextMeasurer measurer, Rect rect)
    {
        float lineHeight = LineHeight;
        // Alignment values go row by row, three to a row: 5 gives column 2 and row 1, which is
        // right and middle.
        int column = (int)_alignment % 3, row = (int)_alignment / 3;
        if (_verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Only whole lines are kept: a height of 50 with lines of 14 fits 3. A line height of
            // zero trims nothing, as it can't be divided by.
            int fit = lineHeight > 0f ? (int)MathF.Floor((rect.height + 0.001f) / lineHeight) : _lineCount;
            if (fit < _lineCount) _lineCount = Math.Max(0, fit);
        }
        // Computed after trimming, so the visible lines are aligned rather than the whole text.
        float total = _lineCount * lineHeight;
        // The row takes none, half or all of the spare height. With 50 high and three lines of 14,
        // 8 are spare and the middle row starts 4 below the top. With lines overflowing, the spare
        // part is negative and the middle row sticks out on both sides.
        float top = rect.yMax - (rect.height - total) * (row * 0.5f);
        for (int i = 0; i < _lineCount; i++)
        {
            ref var line = ref _lines[i];
            line.Width = Measure(measurer, line.Start, line.End);
            line.X = rect.xMin + (rect.width - line.Width) * (column * 0.5f);
            line.Top = top - i * lineHeight;
        }
    }

    // Runs split at markup and line ends; colour state carries across lines in string order.
    private void BuildRuns(ITextMeasurer measurer)
    {
        var s = _value;
        var font = Font;
        // Holds the colours to return to when tags close; 16 is the depth it can remember.
        Span<Color32> stack = stackalloc Color32[16];
        int depth = 0;
        Color32 baseColor = Color;
        Color32 current = baseColor;
        int lineIndex = 0;
        int i = 0;
        while (lineIndex < _lineCount)
        {
            // The index carries on from the end of the previous line, so a tag lying between two
            // lines is still read once and in order.
            ref var line = ref _lines[lineIndex];
            // Markup between lines still changes the colour.
            for (; i < line.Start; i++) ReadMarkup(s, ref i, stack, ref depth, ref current, baseColor);
            float x = line.X;
            int runStart = -1;
            float runX = x;
            for (i = line.Start; i < line.End; i++)
            {
                if (_supportRichText && s[i] == '<' && RichText.ReadTag(s, i, out _, out _) > 0)
                {
                    // A run has a single colour, so the text before the tag is closed off in the
                    // old colour before ReadMarkup changes it.
                    if (runStart >= 0) { AddRun(s, runStart, i - runStart, runX, line.Top, current); runStart = -1; }
                    ReadMarkup(s, ref i, stack, ref depth, ref current, baseColor);
                    continue;
                }
                // Starts at the first character after a tag or line start, and keeps the x reached
                // there.
                if (runStart < 0) { runStart = i; runX = x; }
                x += measurer.Advance(font, _fontSize, s[i]);
            }
            if (runStart >= 0) AddRun(s, runStart, line.End - runStart, runX, line.Top, current);
            lineIndex++;
        }
    }

    private void ReadMarkup(string s, ref int i, Span<Color32> stack, ref int depth, ref Color32 current, Color32 baseColor)
    {
        if (!_supportRichText || s[i] != '<') return;
        int length = RichText.ReadTag(s, i, out var kind, out var color);
        // Not a tag, so the index stays where it is and the caller moves on by one.
        if (length == 0) return;
        if (kind == RichText.TagKind.ColorOpen)
        {
            if (depth < stack.Length) stack[depth++] = current;
            current = color;
        }
        else if (kind == RichText.TagKind.ColorClose)
        {
            // A closing tag with nothing open falls back to the text's own colour.
            current = depth > 0 ? stack[--depth] : baseColor;
        }
        // Stops on the tag's last character, because the calling loops add one themselves.
        i += length - 1;
    }

    private void AddRun(string s, int start, int length, float x, float top, Color32 color)
    {
        if (length <= 0) return;
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        // Refers to the whole string by start and length, so no substring is created. Top is
        // negated to go from y up to y down.
        _runs[_runCount++] = new DrawTextRun { Text = s, Start = start, Length = length, Position = new Vector2(x, -top), Color = color };
    }

    /// <summary>Top-left of the caret before the character at a string index, in local space (y up).</summary>
    internal Vector2 CaretPosition(int index)
    {
        EnsureLayout();
        var measurer = CanvasSystem.TextMeasurer;
        // BreakLines gives at least one line, so none means that truncation removed them all. The
        // caret then goes where a line of zero width would stand under the current alignment.
        if (_lineCount == 0)
        {
            var r = RectTransform.Rect;
            int column = (int)_alignment % 3, row = (int)_alignment / 3;
            return new Vector2(r.xMin + r.width * column * 0.5f, r.yMax - (r.height - LineHeight) * row * 0.5f);
        }
        for (int li = 0; li < _lineCount; li++)
        {
            ref var line = ref _lines[li];
            bool last = li == _lineCount - 1;
            // An index equal to a line's end stays on that line, so at a wrap the caret sits after
            // the last word rather than at the start of the next line. The last visible line also
            // takes the indexes beyond it.
            if (index <= line.End || last)
            {
                // Keeps a negative index at the start of the line and one that is too large at its
                // end.
                int end = Math.Clamp(index, line.Start, line.End);
                float x = line.X;
                for (int i = line.Start; i < end; i++) x += measurer.Advance(Font, _fontSize, _value[i]);
                return new Vector2(x, line.Top);
            }
        }
        return Vector2.Zero;
    }

    /// <summary>The string index whose caret slot lies nearest a local point.</summary>
    internal int IndexAt(Vector2 local)
    {
        EnsureLayout();
        if (_lineCount == 0) return 0;
        var measurer = CanvasSystem.TextMeasurer;
        float lineHeight = LineHeight;
        int li = lineHeight > 0f ? (int)MathF.Floor((_lines[0].Top - local.Y) / lineHeight) : 0;
        // A point above the text counts as on the first line, and one below it as on the last.
        li = Math.Clamp(li, 0, _lineCount - 1);
        ref var line = ref _lines[li];
        float x = line.X;
        for (int i = line.Start; i < line.End; i++)
        {
            float a = measurer.Advance(Font, _fontSize, _value[i]);
            // The middle of each character is the border: its left half gives the slot before it,
            // its right half the slot after.
            if (local.X < x + a * 0.5f) return i;
            x += a;
        }
        return line.End;
    }
}
