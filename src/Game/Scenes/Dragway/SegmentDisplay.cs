using Platform.Rendering;
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>
/// A row of seven-segment cells on a board's screen in the world, showing what a text on the HUD shows: digits, a
/// decimal point on the cell before it, a dash and the letters of "Foul"; anything else stays dark.
/// </summary>
public sealed class SegmentDisplay : Behaviour
{
    /// <summary>Segments per cell: a (top), b, c (right, down), d (bottom), e, f (left, up), g (middle), then the point.</summary>
    public const int Segments = 8;

    internal Text? _source;
    internal Renderer?[] _segments = [];
    private string? _shown;

    /// <summary>What the cells show now, as the text they mirror.</summary>
    public string Shown => _shown ?? "";

    protected internal override void LateUpdate()
    {
        var value = _source?.Value ?? "";
        if (value == _shown) return;
        _shown = value;
        Show(value);
    }

    private void Show(string value)
    {
        int cells = _segments.Length / Segments;
        var masks = new int[cells];
        int cell = -1;
        foreach (char c in value)
        {
            if (c == '.' && cell >= 0 && cell < cells) masks[cell] |= 1 << 7;
            else if (++cell < cells) masks[cell] = Mask(c);
        }
        for (int i = 0; i < _segments.Length; i++)
            if (_segments[i] is { } r) r.Enabled = (masks[i / Segments] & (1 << (i % Segments))) != 0;
    }

    /// <summary>The lit segments of a character, bit 0 for a up to bit 6 for g.</summary>
    public static int Mask(char c) => c switch
    {
        '0' => 0b0111111,
        '1' => 0b0000110,
        '2' => 0b1011011,
        '3' => 0b1001111,
        '4' => 0b1100110,
        '5' => 0b1101101,
        '6' => 0b1111101,
        '7' => 0b0000111,
        '8' => 0b1111111,
        '9' => 0b1101111,
        '-' => 0b1000000,
        'F' => 0b1110001,
        'o' => 0b1011100,
        'u' => 0b0011100,
        'l' => 0b0111000,
        _ => 0,
    };

    /// <summary>Builds cells on the +X face of a screen (reading along +Z), mirroring a text.</summary>
    public static SegmentDisplay Build(Transform parent, string name, Vector3 centre, int cells, float height, Material lit, Text source)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = centre;
        var cube = Mesh.CreateCube(1f);
        float w = height * 0.55f, t = height * 0.11f, pitch = w + height * 0.35f;
        // Segment centres and sizes in (right, up) of one cell.
        (Vector2 at, Vector2 size)[] parts =
        [
            (new(0f, height / 2f), new(w, t)),
            (new(w / 2f, height / 4f), new(t, height / 2f)),
            (new(w / 2f, -height / 4f), new(t, height / 2f)),
            (new(0f, -height / 2f), new(w, t)),
            (new(-w / 2f, -height / 4f), new(t, height / 2f)),
            (new(-w / 2f, height / 4f), new(t, height / 2f)),
            (new(0f, 0f), new(w, t)),
            (new(w / 2f + t * 1.6f, -height / 2f), new(t * 1.3f, t * 1.3f)),
        ];
        var segments = new Renderer?[cells * Segments];
        for (int cell = 0; cell < cells; cell++)
        {
            float z = (cell - (cells - 1) / 2f) * pitch;
            for (int s = 0; s < Segments; s++)
            {
                var seg = new GameObject("Segment");
                seg.Transform.SetParent(go.Transform, false);
                seg.Transform.LocalPosition = new Vector3(0f, parts[s].at.Y, z + parts[s].at.X);
                seg.Transform.LocalScale = new Vector3(0.02f, parts[s].size.Y, parts[s].size.X);
                seg.AddComponent<MeshFilter>().Mesh = cube;
                var r = seg.AddComponent<MeshRenderer>();
                r.SharedMaterial = lit;
                r.Enabled = false;
                segments[cell * Segments + s] = r;
            }
        }
        var display = go.AddComponent<SegmentDisplay>();
        display._source = source;
        display._segments = segments;
        return display;
    }
}
