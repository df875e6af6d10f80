using Platform.Animation;

/// <summary>Starts one of the audience member's clips, picked at random, so the crowd does not move in step.</summary>
public sealed class RandomAnimation : Behaviour
{
    internal AnimationClip[] _clips = [];
    internal ClipAnimationPlayer? anim;

    protected internal override void Awake()
    {
        anim = GetComponent<ClipAnimationPlayer>();
        if (anim is null || _clips.Length == 0) return;
        anim.Play(_clips[Random.Range(0, _clips.Length)].Name);
    }
}
