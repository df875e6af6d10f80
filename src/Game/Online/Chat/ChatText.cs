namespace Quillmar.Network.Link.UI;

/// <summary>
/// The rules for chat lines and nicknames that come from other players: both are shown as plain text (the texts that
/// show them read no markup), control characters become spaces, a line is at most 200 characters and a name 24.
/// </summary>
public static class ChatText
{
    public const int MaxMessageLength = 200;
    public const int MaxNicknameLength = 24;
    /// <summary>The longest history entry: a name, ": " and a line.</summary>
    public const int MaxEntryLength = MaxNicknameLength + 2 + MaxMessageLength;

    /// <summary>The text with every control character (line breaks included) turned into a space.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool clean = true;
        foreach (char c in text)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        return string.Create(text.Length, text, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? ' ' : s[i];
        });
    }

    /// <summary>A chat line as it may be passed on: refused when empty or longer than the limit.</summary>
    public static bool TryLine(string? text, out string line, out string? problem)
    {
        line = "";
        if (string.IsNullOrEmpty(text)) { problem = "it is empty"; return false; }
        if (text.Length > MaxMessageLength) { problem = $"it has {text.Length} characters, more than {MaxMessageLength}"; return false; }
        line = Plain(text);
        problem = null;
        return true;
    }

    /// <summary>A name as it may be shown: plain and cut to the limit (never inside a character pair).</summary>
    public static string Nickname(string? text)
    {
        var plain = Plain(text);
        if (plain.Length <= MaxNicknameLength) return plain;
        int cut = MaxNicknameLength;
        if (char.IsHighSurrogate(plain[cut - 1])) cut--;
        return plain[..cut];
    }
}
