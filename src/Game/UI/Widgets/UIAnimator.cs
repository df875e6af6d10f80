/*
 * Runs a scale entrance as a coroutine started by each enable: first pose, optional delay, play
 * event, then the curves over the duration.
 */
using System.Collections;
using Platform.Events;

/// <summary>Plays a two-curve scale entrance each time the element is enabled, ending at its natural size.</summary>
public sealed class UIAnimator : Behaviour
{
    internal AnimationCurve _curveX = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal AnimationCurve _curveY = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal float _delay;
    internal float _duration = 1f;
    internal GameEvent _onPlay = new();

    protected internal override void OnEnable() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        // Posed before the delay, so the element does not wait at its old size.
        Transform.LocalScale = new Vector3(_curveX.Evaluate(0f), _curveY.Evaluate(0f), 1f);
        if (_delay > 0f) yield return new WaitForSeconds(_delay);
        _onPlay.Invoke();
        float elapsed = 0f;
        while (elapsed < _duration)
        {
            elapsed += Time.DeltaTime;
            float t = elapsed / _duration;
            Transform.LocalScale = new Vector3(_curveX.Evaluate(t), _curveY.Evaluate(t), 1f);
            yield return null;
        }
        // The last step can run past the curves' end, and a zero duration skips the loop; both
        // still finish at natural size.
        Transform.LocalScale = Vector3.One;
    }
}
