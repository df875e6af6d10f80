/*
 * Update polls the engine each frame and calls Play or Stop, which set the light's target
 * intensity and switch the effect only when _playing changes. The effect object is built from the
 * asset on the first successful Play and then kept as a child. The light is eased after that
 * choice, so it follows the new target in the same frame.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Exhaust flames from a visual effect while the engine's backfire cue (Lambda) is above 0.1, with a flickering light that follows them.</summary>
public sealed class ExhaustParticle : Behaviour
{
    internal Engine? _engine;
    internal VisualEffectAsset? _effectAsset;
    internal bool _ovalExhaust;
    internal Light? _light;
    internal VisualEffect? _particleEffect;
    internal bool _playing;
    internal float _intensity;

    /// <summary>The effect, once made.</summary>
    public VisualEffect? Effect => _particleEffect;

    public bool Playing => _playing;

    protected internal override void Update()
    {
        if (_engine is not null && _engine.Lambda > 0.1f)
        {
            Play();
            _particleEffect?.SetFloat("EmissionRate", Mathf.Clamp01(_engine.Lambda));
        }
        else Stop();

        if (_light is not null)
        {
            float t = Time.CurrentTime;
            float n = Mathf.PerlinNoise(10f * t, 10f * t);
            float c = _light.Intensity, k = Mathf.Clamp01(10f * Time.DeltaTime);
            // The flickered result is stored and becomes the next frame's start, so the noise
            // compounds. With c 0.5, target 1 and k 0.2 the eased value is 0.6; noise of 0.5 then
            // leaves 0.15.
            _light.Intensity = n * n * (c + (_intensity - c) * k);
        }
    }

    public void Play()
    {
        // Set before the early returns, so the light still flickers when no effect can be made.
        _intensity = 1f;
        if (_playing) return;
        var effect = EffectOrCreate();
        if (effect is null) return;
        _playing = true;
        effect.Play();
    }

    public void Stop()
    {
        _intensity = 0f;
        if (!_playing) return;
        _playing = false;
        _particleEffect?.Stop();
    }

    private VisualEffect? EffectOrCreate()
    {
        if (_particleEffect is not null) return _particleEffect;
        if (_effectAsset is null) return null;
        var go = new GameObject("Visual Effect") { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform, false);
        _particleEffect = go.AddComponent<VisualEffect>();
        _particleEffect.VisualEffectAsset = _effectAsset;
        _particleEffect.SetBool("Oval", _ovalExhaust);
        return _particleEffect;
    }
}
