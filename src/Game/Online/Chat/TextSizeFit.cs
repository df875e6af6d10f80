using Platform.UI;

namespace Quillmar.Network.Link.UI;

/// <summary>Makes a text's rect as tall as its text, one frame after it starts (once its width is laid out).</summary>
public sealed class TextSizeFit : Behaviour
{
    internal Text? _text;

    protected internal override void Start()
    {
        _text ??= GetComponent<Text>();
        StartCoroutine(FitNextFrame());
    }

    private System.Collections.IEnumerator FitNextFrame()
    {
        yield return null;
        if (_text is null || !Exists(_text)) yield break;
        var rt = _text.RectTransform;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, _text.PreferredHeight);
    }
}
