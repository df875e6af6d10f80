using System.Collections;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Fades a canvas group in when enabled and, with a time to disable, out again and off.</summary>
public sealed class UIfade : Behaviour
{
    internal float _fadeDuration = 1f;
    internal bool _fadeOnEnable = true;
    internal float _timeToDisable;
    internal CanvasGroup? _canvasGroup;
    // The newest fade owns the alpha; an older one sees the number move on and stops writing.
    private int _fadeId;

    protected internal override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    protected internal override void OnEnable()
    {
        if (_fadeOnEnable) FadeIn(_fadeDuration);
        if (_timeToDisable > 0f) StartCoroutine(FadeOutLater());
    }

    private IEnumerator FadeOutLater()
    {
        yield return new WaitForSeconds(_timeToDisable);
        FadeOut(_fadeDuration);
    }

    public void FadeIn(float duration) => StartCoroutine(Fade(0f, 1f, duration, ++_fadeId));

    public void FadeOut(float duration) => StartCoroutine(Fade(1f, 0f, duration, ++_fadeId));

    private IEnumerator Fade(float start, float end, float duration, int id)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (id != _fadeId) yield break;
            elapsed += Time.DeltaTime;
            if (_canvasGroup is not null) _canvasGroup.Alpha = Mathf.Lerp(start, end, Mathf.Clamp01(elapsed / duration));
            yield return null;
        }
        if (id != _fadeId) yield break;
        if (_canvasGroup is not null) _canvasGroup.Alpha = end;
        if (_timeToDisable > 0f && end == 0f) GameObject.SetActive(false);
    }
}
