/*
 * Turns text such as "Hold(duration=0.4);Press" into entries, each a name with key and value
 * strings. TryParseList cuts the text at separators outside parentheses and TryParseEntry splits
 * each piece; values stay text until TryGetFloat converts them. Each lookup also marks its key as
 * used, so Unused tells the truth only after the caller has read the parameters it knows.
 */
using System.Globalization;

namespace Platform.Input.Actions;

/// <summary>One entry of a processor or interaction list such as "AxisDeadzone(min=0.1,max=1)".</summary>
internal sealed class NamedParameters
{
    private readonly List<(string Key, string Value)> _parameters = new();

    private NamedParameters(string name) => Name = name;

    public string Name { get; }

    /// <summary>Names of parameters no reader asked for, to report typos.</summary>
    public IEnumerable<string> Unused => _parameters.Where(p => !_used.Contains(p.Key)).Select(p => p.Key);
    /// <summary>
    /// Ignores case like the lookup in TryGetFloat, so "Min" and "min" count as the same parameter.
    /// </summary>
    private readonly HashSet<string> _used = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Splits "A(x=1),B;C" into its entries; separators inside parentheses belong to the entry.</summary>
    public static bool TryParseList(string? text, List<NamedParameters> into, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        int depth = 0, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // A comma is imagined past the end so the last entry is cut like the others:
            // "A(x=1),B" yields "A(x=1)" at i=6 and "B" at i=8. With a parenthesis still open it
            // cuts nothing, and the depth check after the loop reports the error.
            char c = i < text.Length ? text[i] : ',';
            if (c == '(') depth++;
            else if (c == ')') depth--;
            if (depth < 0) { error = $"'{text}' closes a parenthesis it never opened"; return false; }
            if (depth == 0 && (c == ',' || c == ';'))
            {
                var entry = text[start..Math.Min(i, text.Length)].Trim();
                start = i + 1;
                if (entry.Length == 0) continue;
                // The first bad entry ends the parse, but entries already added stay in the
                // caller's list.
                if (!TryParseEntry(entry, out var parsed, out error)) return false;
                into.Add(parsed);
            }
        }
        if (depth != 0) { error = $"'{text}' leaves a parenthesis open"; return false; }
        return true;
    }

    private static bool TryParseEntry(string entry, out NamedParameters parsed, out string error)
    {
        error = "";
        int open = entry.IndexOf('(');
        parsed = new NamedParameters((open < 0 ? entry : entry[..open]).Trim());
        if (parsed.Name.Length == 0) { error = $"'{entry}' has no name"; return false; }
        if (open < 0) return true;
        if (!entry.EndsWith(')')) { error = $"'{entry}' does not end with ')'"; return false; }
        foreach (var item in entry[(open + 1)..^1].Split(',', ';'))
        {
            if (item.Trim().Length == 0) continue;
            int eq = item.IndexOf('=');
            // Rejects "x" (no sign) and "=1" (no key); "x=" passes here and fails when TryGetFloat
            // reads it.
            if (eq <= 0) { error = $"parameter '{item.Trim()}' of '{parsed.Name}' is not name=value"; return false; }
            parsed._parameters.Add((item[..eq].Trim(), item[(eq + 1)..].Trim()));
        }
        return true;
    }

    /// <summary>The named number, else fallback; "true" and "false" read as 1 and 0.</summary>
    public bool TryGetFloat(string key, float fallback, out float value, out string error)
    {
        // A missing key is no error: the fallback is returned with true. Of duplicates the first
        // wins, so "min=0.1,min=0.2" reads 0.1.
        value = fallback;
        error = "";
        foreach (var (k, v) in _parameters)
        {
            if (!k.Equals(key, StringComparison.OrdinalIgnoreCase)) continue;
            // Marked before the value is parsed, so a bad number is not reported again as an
            // unknown parameter.
            _used.Add(k);
            if (v.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = 1f; return true; }
            if (v.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = 0f; return true; }
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
            // A failed TryParse has overwritten value with 0, and "NaN" or infinity may have
            // parsed, so the fallback is put back.
            value = fallback;
            error = $"parameter '{k}' of '{Name}' is not a number: '{v}'";
            return false;
        }
        return true;
    }

    public override string ToString() => Name;
}
