using Platform.Rendering;
using Quillmar.Sound;

namespace Quillmar.UI.Options;

/// <summary>
/// Puts the player's settings into effect: once at start (after the stored values are loaded), again for each
/// scene that loads (its own post-processing volume), and whenever a setting changes. Picking a quality level
/// takes that level's own pipeline values into the settings, so the controls show what the level brings.
/// </summary>
public sealed class SettingsApplier : Behaviour
{
    static SettingsApplier() => EngineLoop.AddResetHook(() => Current = null);

    /// <summary>The settings the running game keeps; none before a settings object has woken.</summary>
    public static SettingsApplier? Current { get; private set; }

    internal GameSettings _settings = new();
    internal HDRControl? _hdr;
    internal MSAAControl? _msaa;
    internal ShadowControl? _shadows;
    internal LODBiasControl? _lod;
    internal MaxFPSControl? _fps;
    internal PostProcessVolumeControl? _effects;
    internal SoundVCAController? _music;

    private readonly List<(Platform.SharedValues.IVariable variable, Action listener)> _listening = new();
    private Action<Scene, LoadSceneMode>? _onSceneLoaded;

    public GameSettings Settings => _settings;

    protected internal override void Awake() => Current = this;

    protected internal override void OnEnable()
    {
        Listen(_settings.Quality, OnQualityChosen);
        Listen(_settings.Hdr, ApplyHdr);
        Listen(_settings.Msaa, ApplyMsaa);
        Listen(_settings.ShadowDistance, ApplyShadowDistance);
        Listen(_settings.SoftShadows, ApplySoftShadows);
        Listen(_settings.RenderScale, ApplyRenderScale);
        Listen(_settings.Detail, ApplyDetail);
        Listen(_settings.FrameRate, ApplyFrameRate);
        Listen(_settings.Bloom, ApplyEffects);
        Listen(_settings.Vignette, ApplyEffects);
        Listen(_settings.MusicVolume, ApplyMusicVolume);
        _onSceneLoaded ??= (_, _) => ApplyEffects();
        SceneManager.SceneLoaded += _onSceneLoaded;
    }

    protected internal override void OnDisable()
    {
        foreach (var (variable, listener) in _listening) variable.UnregisterChanged(listener);
        _listening.Clear();
        if (_onSceneLoaded is not null) SceneManager.SceneLoaded -= _onSceneLoaded;
    }

    protected internal override void Start() => ApplyAll();

    /// <summary>Puts every setting into effect; the quality level first, as the others change its pipeline values.</summary>
    public void ApplyAll()
    {
        if (QualitySettings.Level != _settings.Quality.Value && _settings.Quality.Value >= 0 && _settings.Quality.Value < QualitySettings.Names.Count)
            QualitySettings.SetQualityLevel(_settings.Quality.Value);
        ApplyHdr();
        ApplyMsaa();
        ApplyShadowDistance();
        ApplySoftShadows();
        ApplyRenderScale();
        ApplyDetail();
        ApplyFrameRate();
        ApplyEffects();
        ApplyMusicVolume();
    }

    private void Listen(Platform.SharedValues.IVariable variable, Action listener)
    {
        variable.RegisterChanged(listener);
        _listening.Add((variable, listener));
    }

    private void OnQualityChosen()
    {
        int level = _settings.Quality.Value;
        if (level < 0 || level >= QualitySettings.Names.Count)
        {
            Log.Error($"Quality level {level} does not exist; there are {QualitySettings.Names.Count}.", this);
            return;
        }
        QualitySettings.SetQualityLevel(level);
        // Shown and stored as the level brings them; the player may change them again from there.
        _settings.Hdr.Value = QualitySettings.RenderPipeline?.SupportsHdr ?? _settings.Hdr.Value;
        _settings.Msaa.Value = QualitySettings.RenderPipeline?.MsaaSampleCount ?? _settings.Msaa.Value;
        _settings.ShadowDistance.Value = QualitySettings.RenderPipeline?.ShadowDistance ?? _settings.ShadowDistance.Value;
        _settings.SoftShadows.Value = QualitySettings.RenderPipeline?.SupportsSoftShadows ?? _settings.SoftShadows.Value;
        _settings.RenderScale.Value = QualitySettings.RenderPipeline?.RenderScale ?? _settings.RenderScale.Value;
    }

    private void ApplyHdr() { if (_hdr is not null) _hdr.HDREnabled = _settings.Hdr.Value; }

    private void ApplyMsaa() { if (_msaa is not null) _msaa.Option = _settings.Msaa.Value; }

    private void ApplyShadowDistance() { if (_shadows is not null) _shadows.ShadowDistance = _settings.ShadowDistance.Value; }

    private void ApplySoftShadows() { if (_shadows is not null) _shadows.SoftShadows = _settings.SoftShadows.Value; }

    // The pipeline has no setter component for its render scale.
    private void ApplyRenderScale()
    {
        if (QualitySettings.RenderPipeline is { } p) p.RenderScale = Math.Clamp(_settings.RenderScale.Value, 0.1f, 2f);
    }

    private void ApplyDetail()
    {
        if (_lod is null) return;
        _lod.LODBias = _settings.Detail.Value;
        _lod.UpdateLODBias();
    }

    private void ApplyFrameRate()
    {
        int rate = _settings.FrameRate.Value;
        int index = Array.IndexOf(GameSettings.FrameRates, rate);
        if (index >= 0 && _fps is not null) _fps.SetOption(index);
        else Application.TargetFrameRate = rate > 0 ? rate : GameSettings.Unlimited;
    }

    // The effects belong to the scene's own volume; a scene without one (or without the effect) has nothing to switch.
    private void ApplyEffects()
    {
        if (_effects is null) return;
        _effects._volume = PostProcessVolume.Current;
        if (_effects._volume is null) return;
        SetEffect(nameof(Bloom), _settings.Bloom.Value);
        SetEffect(nameof(Vignette), _settings.Vignette.Value);
    }

    private void SetEffect(string name, bool on)
    {
        foreach (var component in _effects!._volume!.Profile.Components)
        {
            if (!component.Name.Contains(name, StringComparison.Ordinal)) continue;
            _effects.SetSate(name, on);
            return;
        }
    }

    private void ApplyMusicVolume() { if (_music is not null) _music.Volume = _settings.MusicVolume.Value; }

    /// <summary>
    /// The settings object: the preference store, the watchers that load and store each setting under its id,
    /// the option setters and this applier. The caller decides whether it outlives the scene.
    /// </summary>
    public static SettingsApplier Create(GameSettings? settings = null)
    {
        settings ??= GameSettings.FromCurrent();
        var go = new GameObject("Settings");
        using var batch = WakeBatch.Begin();
        go.AddComponent<DefaultPreferenceManager>();
        var ints = go.AddComponent<WatchedVariablesInt>();
        ints._loadOnStart = true;
        ints._variables = settings.Ints;
        var floats = go.AddComponent<WatchedVariablesFloat>();
        floats._loadOnStart = true;
        floats._variables = settings.Floats;
        var bools = go.AddComponent<WatchedVariablesBool>();
        bools._loadOnStart = true;
        bools._variables = settings.Bools;
        var applier = go.AddComponent<SettingsApplier>();
        applier._settings = settings;
        applier._hdr = go.AddComponent<HDRControl>();
        applier._msaa = go.AddComponent<MSAAControl>();
        applier._shadows = go.AddComponent<ShadowControl>();
        applier._lod = go.AddComponent<LODBiasControl>();
        applier._fps = go.AddComponent<MaxFPSControl>();
        applier._fps._options = GameSettings.FrameRates;
        applier._effects = go.AddComponent<PostProcessVolumeControl>();
        applier._music = go.AddComponent<SoundVCAController>();
        applier._music.vcaName = "vca:/Music";
        return applier;
    }
}
