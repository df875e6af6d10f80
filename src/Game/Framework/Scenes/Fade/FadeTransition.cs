using System.Collections;

namespace Quillmar.Utilities;

/// <summary>The full-screen black fade that covers a scene change: in, the covered action, hold until loaded, out, then gone.</summary>
public sealed class FadeTransition : Behaviour
{
    /// <summary>Sorting order of the overlay canvas: above every screen of the game.</summary>
    public const int SortingOrder = 999;

    internal bool _loaded;
    internal bool _loadingScene;
    internal FadeImage? _fadeImage;

    private (float duration, Action? onLoad)? _pending;

    /// <summary>The black image's opacity, 0..1.</summary>
    public float Alpha => _fadeImage?.Alpha ?? 0f;

    /// <summary>Whether the black image is drawn (it hides while a loading scene shows).</summary>
    public bool ImageShown => _fadeImage?.Shown ?? false;

    /// <summary>Whether the overlay still takes pointer input away from the scenes below.</summary>
    public bool BlocksInput => _fadeImage?.BlocksInput ?? false;

    /// <summary>Starts the fade sequence; onLoad runs once the screen is black.</summary>
    public void Load(float fadeDuration, Action? onLoad)
    {
        if (IsActiveAndEnabled) StartCoroutine(FadeSequence(fadeDuration, onLoad));
        else _pending = (fadeDuration, onLoad);
    }

    protected internal override void Start()
    {
        // Asked before the object woke (a scene builder): begin now.
        if (_pending is not { } p) return;
        _pending = null;
        StartCoroutine(FadeSequence(p.duration, p.onLoad));
    }

    private IEnumerator FadeSequence(float fadeDuration, Action? onLoad)
    {
        // A negative or broken duration would never cover the screen; treat it as an instant cut.
        float duration = float.IsFinite(fadeDuration) && fadeDuration > 0f ? fadeDuration : 0f;
        _fadeImage = FadeImage.Create(GameObject, SortingOrder);

        while (_fadeImage.Alpha < 1f)
        {
            _fadeImage.Alpha = Step(_fadeImage.Alpha, +1f, duration);
            yield return null;
        }

        try { onLoad?.Invoke(); }
        catch (Exception e)
        {
            // Without this the screen would stay black for good.
            Log.Exception(e, this);
            _loaded = true;
        }

        while (!_loaded)
        {
            _fadeImage.Shown = !_loadingScene;
            yield return null;
        }
        _fadeImage.Shown = true;

        while (_fadeImage.Alpha > 0f)
        {
            _fadeImage.Alpha = Step(_fadeImage.Alpha, -1f, duration);
            yield return null;
            if (_fadeImage.Alpha <= 0.5f) _fadeImage.BlocksInput = false;
        }
        Destroy(GameObject);
    }

    // Unscaled frame time: a change started while the game is paused still completes.
    private static float Step(float alpha, float direction, float duration)
        => duration > 0f ? Math.Clamp(alpha + direction * Time.UnscaledDeltaTime / duration, 0f, 1f) : direction > 0f ? 1f : 0f;
}
