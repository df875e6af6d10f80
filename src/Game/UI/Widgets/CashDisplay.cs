/*
 * Keeps two texts in step with an integer: a short form on this object and the full number on a
 * separate text, which stays transparent until a click. OnEnable subscribes to the shared
 * variable's event, if there is one, and then draws once. After that, changes arrive through
 * OnValueChanged. A constant has no event, so its text changes only when UpdateText is called.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Shows money in short form ("12.3k", "1.2 M"); a click flashes the exact amount, which then fades.</summary>
public sealed class CashDisplay : Behaviour, IPointerClickHandler
{
    internal Reference<int> _value = new();
    internal Image? _root;
    internal Text? _fullText;
    internal Text? _text;
    private Platform.SharedValues.EventAsset<int>? _registered;

    /// <summary>The short form of an amount: plain below 1,000, then thousands with "k", then millions with " M".</summary>
    public static string ShortForm(int v, CultureInfo culture)
    {
        // Dividing by a double keeps the fraction, and "0.#" drops a zero decimal: 12,000 gives
        // "12k", 12,345 gives "12.3k".
        if (v > 999_999) return (v / 1_000_000d).ToString("0.#", culture) + " M";
        if (v < 1_000) return v.ToString(CultureInfo.InvariantCulture);
        return (v / 1_000d).ToString("0.#", culture) + "k";
    }

    protected internal override void OnEnable()
    {
        _text = GetComponent<Text>();
        if (!_value.UseConstant && _value.Variable is not null)
        {
            // Held so that OnDisable unregisters from this very event, even if _value points
            // elsewhere by then.
            _registered = _value.GetEvent();
            _registered.Register(OnValueChanged);
        }
        Hide(_root);
        Hide(_fullText);
        UpdateText();
    }

    protected internal override void OnDisable()
    {
        _registered?.Unregister(OnValueChanged);
        _registered = null;
    }

    private void OnValueChanged(int _) => UpdateText();

    public void UpdateText()
    {
        var culture = CultureInfo.CurrentCulture;
        if (_text is not null) _text.Value = ShortForm(_value.Value, culture);
        if (_fullText is not null) _fullText.Value = _value.Value.ToString("N0", culture);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Flash(_root);
        Flash(_fullText);
    }

    private static void Hide(Graphic? g)
    {
        if (g is null) return;
        g.Color = Color.white;
        // The graphic's own colour stays opaque white and the renderer's alpha does the hiding, so
        // Flash needs to touch the renderer alone.
        g.RendererColor = new Color(1f, 1f, 1f, 0f);
    }

    private static void Flash(Graphic? g)
    {
        if (g is null) return;
        // Back to full first, so a click during a fade starts the one-second fade over.
        g.RendererColor = Color.white;
        g.CrossFadeAlpha(0f, 1f, false);
    }
}
