using System.Globalization;

namespace Quillmar.Pellux.Scenes.Bandeirantes;

/// <summary>
/// Vegetation point files: comma-separated text, a header line, blank lines skipped, x y z from the first three columns in
/// the invariant culture; by default y and z come from the third and second (points from a z-up tool).
/// </summary>
public static class VegetationPoints
{
    /// <summary>Appends the text's points to the list; a number that does not parse throws a FormatException naming the line.</summary>
    public static int Parse(string text, List<Vector3> points, bool blenderAxis)
    {
        var lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            var columns = line.Split(',');
            if (columns.Length < 3) throw new FormatException($"Line {i + 1} holds {columns.Length} numbers, not three: '{line.Trim()}'.");
            float x = Number(columns[0], i), a = Number(columns[1], i), b = Number(columns[2], i);
            points.Add(blenderAxis ? new Vector3(x, b, a) : new Vector3(x, a, b));
        }
        return lines.Length;
    }

    private static float Number(string text, int line)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? v
            : throw new FormatException($"Line {line + 1}: '{text.Trim()}' is not a number.");

    /// <summary>The square cell of a ground position.</summary>
    public static (int x, int z) CellOf(Vector3 p, int cellSize) => ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

    /// <summary>The variant of a point: |(int)(x + y + z)| mod 32.</summary>
    public static int VariantOf(Vector3 p) => Math.Abs((int)(p.X + p.Y + p.Z)) % 32;

    /// <summary>Cell offsets within n steps, nearest first (ties in row order), so a capped frame always draws the camera's own cell.</summary>
    public static List<(int dx, int dz)> NearestFirst(int n)
    {
        var offsets = new List<(int dx, int dz)>();
        for (int dx = -n; dx <= n; dx++)
            for (int dz = -n; dz <= n; dz++)
                offsets.Add((dx, dz));
        // List.Sort is not stable: order by distance, then by the row order the offsets were made in.
        var order = offsets.Select((o, i) => (o, i)).OrderBy(e => e.o.dx * e.o.dx + e.o.dz * e.o.dz).ThenBy(e => e.i);
        return order.Select(e => e.o).ToList();
    }
}
