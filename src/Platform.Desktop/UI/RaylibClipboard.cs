using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop.UI;

/// <summary>The system clipboard through the window; before the window exists it keeps the text in the process.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly MemoryClipboard _fallback = new();

    public string GetText()
    {
        if (!Raylib.IsWindowReady()) return _fallback.GetText();
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetText(string text)
    {
        if (!Raylib.IsWindowReady()) { _fallback.SetText(text); return; }
        Raylib.SetClipboardText(text ?? "");
    }
}
