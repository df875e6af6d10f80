/*
 * Binds each control to one shared setting. Awake adds the control listeners, which translate
 * dropdown indexes into values; while enabled, the view watches the settings, and a change to one
 * runs Refresh over the whole screen. Refresh moves the controls silently, so a player's change
 * travels from control to setting, back to the controls, and ends there. Settings, controls and
 * frame-rate list must be assigned before Awake runs.
 */
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI.Options;

/// <summary>Ties the options screen's controls to the player's settings both ways: a control writes its setting, a changed setting (a new quality level brings its own values) moves its control.</summary>
internal sealed class GraphicsOptionsView : Behaviour
{
    internal GameSettings _settings = new();
    /// <summary>
    /// Must hold the rates in the same order as the dropdown's entries, since picks arrive as
    /// indexes into it.
    /// </summary>
    internal int[] _frameRates = GameSettings.FrameRates;
    internal Dropdown? _quality;
    internal Toggle? _hdr;
    internal Dropdown? _msaa;
    internal Dropdown? _shadows;
    internal Toggle? _soft;
    internal Slider? _scale;
    internal Slider? _detail;
    internal Dropdown? _frameRate;
    internal Toggle? _bloom;
    internal Toggle? _vignette;
    internal Slider? _music;

    private readonly Action _refresh;
    private bool _wired;

    public GraphicsOptionsView() => _refresh = Refresh;

    protected internal override void Awake()
    {
        // The listeners capture this object, so replacing _settings after Awake would leave the
        // controls writing to the old one.
        var s = _settings;
        _quality?.OnValueChanged.AddListener(i => s.Quality.Value = i);
        _hdr?.OnValueChanged.AddListener(on => s.Hdr.Value = on);
        _msaa?.OnValueChanged.AddListener(i => s.Msaa.Value = GameSettings.MsaaOptions[i]);
        _shadows?.OnValueChanged.AddListener(i => s.ShadowDistance.Value = GameSettings.ShadowDistances[i]);
        _soft?.OnValueChanged.AddListener(on => s.SoftShadows.Value = on);
        _scale?.OnValueChanged.AddListener(v => s.RenderScale.Value = v);
        _detail?.OnValueChanged.AddListener(v => s.Detail.Value = v);
        _frameRate?.OnValueChanged.AddListener(i => s.FrameRate.Value = _frameRates[i]);
        _bloom?.OnValueChanged.AddListener(on => s.Bloom.Value = on);
        _vignette?.OnValueChanged.AddListener(on => s.Vignette.Value = on);
        _music?.OnValueChanged.AddListener(v => s.MusicVolume.Value = v);
    }

    protected internal override void OnEnable()
    {
        foreach (IVariable v in Watched()) v.RegisterChanged(_refresh);
        _wired = true;
        // A scene may have set its own rate: start from the one in force, so picking any entry applies it.
        _settings.FrameRate.SetWithoutNotify(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : GameSettings.Unlimited);
        // Needed even with the listeners in place: settings may have changed while the view was
        // disabled, and the silent write above raises nothing.
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (!_wired) return;
        foreach (IVariable v in Watched()) v.UnregisterChanged(_refresh);
        _wired = false;
    }

    /// <summary>
    /// Built from GameSettings' own arrays, so a new setting has to be listed there before its
    /// changes move a control here.
    /// </summary>
    private IVariable[] Watched() => [.. _settings.Ints, .. _settings.Floats, .. _settings.Bools];

    /// <summary>Shows every setting's value in its control without raising the controls' change events.</summary>
    internal void Refresh()
    {
        var s = _settings;
        _quality?.SetValueWithoutNotify(s.Quality.Value);
        _hdr?.SetIsOnWithoutNotify(s.Hdr.Value);
        // A count of 8 gives index 3; one that is not listed gives -1, which Max turns into 0, the
        // "Off" entry.
        _msaa?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(GameSettings.MsaaOptions, s.Msaa.Value)));
        // A quality level may bring a distance between the entries: 50 shows as "Near" while the
        // setting itself keeps 50.
        _shadows?.SetValueWithoutNotify(GraphicsOptionsScreen.NearestIndex(GameSettings.ShadowDistances, s.ShadowDistance.Value));
        _soft?.SetIsOnWithoutNotify(s.SoftShadows.Value);
        _scale?.SetValueWithoutNotify(s.RenderScale.Value);
        _detail?.SetValueWithoutNotify(s.Detail.Value);
        int rate = Array.IndexOf(_frameRates, s.FrameRate.Value);
        // A rate missing from the list, such as 75 when the list was built at 60, shows as the
        // Unlimited entry; the setting is left unchanged.
        _frameRate?.SetValueWithoutNotify(rate >= 0 ? rate : Array.IndexOf(_frameRates, GameSettings.Unlimited));
        _bloom?.SetIsOnWithoutNotify(s.Bloom.Value);
        _vignette?.SetIsOnWithoutNotify(s.Vignette.Value);
        _music?.SetValueWithoutNotify(s.MusicVolume.Value);
    }
}
