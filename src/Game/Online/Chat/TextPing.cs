using System.Globalization;
using Platform.UI;

namespace Quillmar.Network.Link.UI;

/// <summary>Shows the round-trip time to the server, in whole milliseconds.</summary>
public sealed class TextPing : Behaviour
{
    internal Text? _text;
    private double _shown = -1;

    protected internal override void Awake() => _text ??= GetComponent<Text>();

    protected internal override void LateUpdate()
    {
        if (_text is null) return;
        double ms = Math.Round((BaseNetworkManager.singleton?.Client.Rtt ?? 0) * 1000, MidpointRounding.ToEven);
        // A new text only when the figure changes.
        if (ms == _shown) return;
        _shown = ms;
        _text.Value = Format(ms / 1000);
    }

    /// <summary>"{0}ms" with the seconds in milliseconds, rounded half to even.</summary>
    public static string Format(double rttSeconds)
        => string.Format(CultureInfo.InvariantCulture, "{0}ms", Math.Round(rttSeconds * 1000, MidpointRounding.ToEven));
}
