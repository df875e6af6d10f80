using System.Globalization;

/// <summary>The globe's semicolon city table ("id;country;city;lat;lng;population"), read line by line.</summary>
public static class CityTable
{
    public readonly record struct Row(string Name, string Country, float Latitude, float Longitude, int Population);

    private static readonly char[] s_numberTrim = ['"', '\\', '\r'];

    /// <summary>Every usable row: the header and lines with fewer than three fields are skipped; numbers that do not parse read 0.</summary>
    public static List<Row> Parse(string text)
    {
        var rows = new List<Row>();
        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split(';');
            if (fields[0] == "id" || fields.Length < 3) continue;
            rows.Add(new Row(
                Unquote(fields[2]),
                Unquote(fields[1]),
                Number(fields[^3]),
                Number(fields[^2]),
                Population(fields[^1])));
        }
        return rows;
    }

    /// <summary>A population field: quotes, backslashes and a carriage return round it are dropped and every digit kept.</summary>
    public static int Population(string field)
        => int.TryParse(field.Trim(s_numberTrim), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>A coordinate with a full stop as decimal separator, whatever the device's number format.</summary>
    public static float Number(string field)
        => float.TryParse(field.Trim(s_numberTrim), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    private static string Unquote(string field) => field.Trim('"');
}
