/*
 * Listens to the Toggle on its own object and plays a one-shot for the new state, or nothing when
 * that state's sound is unset.
 */
using Platform.Audio.Middleware;
using Platform.UI;

namespace Quillmar.Sound;

/// <summary>A toggle's on and off sounds.</summary>
public sealed class Sound_UIToggle : Behaviour
{
    internal EventReference _on;
    internal EventReference _off;
    internal Toggle? _toggle;

    protected internal override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        // Without a Toggle nothing is subscribed.
        _toggle?.OnValueChanged.AddListener(OnChanged);
    }

    private void OnChanged(bool isOn)
    {
        var sound = isOn ? _on : _off;
        if (!sound.IsNull) AudioMiddleware.PlayOneShot(sound, Vector3.Zero);
    }
}
