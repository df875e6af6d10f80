/*
 * Recognises a single markup tag at a given position of a string and reports its length, its kind
 * and, for an opening colour tag, its colour. ReadTag finds the closing bracket, compares the text
 * in between without regard to case and hands colour values to TryParseColor, which reads hex
 * digits through Hex or looks up a name. No state is kept and opening tags are not paired with
 * closing ones, so nesting is up to the caller.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Reads the markup tags a text understands: colour (hex or a few names), bold and italic (shown plain).</summary>
internal static class RichText
{
    public enum TagKind { None, ColorOpen, ColorClose, Ignored }

    /// <summary>The length of a known tag starting at index, or 0 when the text there is not one.</summary>
    public static int ReadTag(string s, int index, out TagKind kind, out Color32 color)
    {
        kind = TagKind.None;
        color = default;
        // The index must lie inside the string, because the character is read without a check.
        if (s[index] != '<') return 0;
        int close = s.IndexOf('>', index + 1);
        // The distance from '<' to '>' may be 32 at most, so a stray '<' with no '>' soon after it
        // is not a tag.
        if (close < 0 || close - index > 32) return 0;
        var body = s.AsSpan(index + 1, close - index - 1);
        int length = close - index + 1;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorClose; return length; }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || body.Equals("i", StringComparison.OrdinalIgnoreCase) || body.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Ignored;
            return length;
        }
        if (body.Length > 6 && body[..6].Equals("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim('"');
            // A value that fails to parse falls through to the 0 below with kind None; color is
            // then white, so callers must go by the length or the kind.
            if (TryParseColor(value, out color)) { kind = TagKind.ColorOpen; return length; }
        }
        return 0;
    }

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color32 color)
    {
        color = new Color32(255, 255, 255, 255);
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is not (6 or 8)) return false;
            Span<byte> ch = [255, 255, 255, 255];
            // Two digits make one channel, in the order red, green, blue, alpha; six digits leave
            // alpha at its preset 255. For example "#ff8000" gives 255, 128, 0, 255.
            for (int i = 0; i < hex.Length / 2; i++)
            {
                int hi = Hex(hex[2 * i]), lo = Hex(hex[2 * i + 1]);
                if (hi < 0 || lo < 0) return false;
                ch[i] = (byte)(hi * 16 + lo);
            }
            color = new Color32(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }
        Color c;
        if (v.Equals("red", StringComparison.OrdinalIgnoreCase)) c = Color.red;
        else if (v.Equals("green", StringComparison.OrdinalIgnoreCase)) c = Color.green;
        else if (v.Equals("blue", StringComparison.OrdinalIgnoreCase)) c = Color.blue;
        else if (v.Equals("white", StringComparison.OrdinalIgnoreCase)) c = Color.white;
        else if (v.Equals("black", StringComparison.OrdinalIgnoreCase)) c = Color.black;
        else if (v.Equals("yellow", StringComparison.OrdinalIgnoreCase)) c = Color.yellow;
        else if (v.Equals("cyan", StringComparison.OrdinalIgnoreCase)) c = Color.cyan;
        else if (v.Equals("magenta", StringComparison.OrdinalIgnoreCase)) c = Color.magenta;
        else if (v.Equals("grey", StringComparison.OrdinalIgnoreCase) || v.Equals("gray", StringComparison.OrdinalIgnoreCase)) c = Color.grey;
        else if (v.Equals("orange", StringComparison.OrdinalIgnoreCase)) c = new Color(1f, 0.647f, 0f);
        else return false;
        color = c;
        return true;
    }

    /// <summary>
    /// Returns -1 for a character that is no hex digit, which TryParseColor tests before combining
    /// two digits.
    /// </summary>
    private static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
