using Platform.Animation;

namespace Quillmar.Utilities;

/// <summary>Scrubs an animation by a 0..1 time written from scene events (sliders, progress).</summary>
[RequireComponent(typeof(Animator))]
public sealed class AnimationTimeSet : Behaviour
{
    internal float _multiplier = 1f;
    private Animator? _animator;

    public float Time { get; set; }

    protected internal override void Awake() => _animator = GetComponent<Animator>();

    // Just short of both ends, so a clip sampled at "Time" never wraps to its first frame.
    protected internal override void LateUpdate()
        => _animator?.SetFloat("Time", Math.Clamp(Time * _multiplier, 0f, 1f) - 0.0001f);
}
