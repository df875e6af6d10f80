/*
 * Drives transforms from the curves of one clip at a time. Play picks a clip by name, resolves
 * each curve's target once and poses the object immediately; LateUpdate then advances the clock,
 * wraps or ends it, and samples again. The clip, its time and the target list are shared state
 * that Play sets together.
 */
using Platform.Core;

namespace Platform.Animation;

/// <summary>Plays one of its clips by name on its object's transforms, sampled every frame after Update.</summary>
public sealed class ClipAnimationPlayer : Behaviour
{
    private readonly List<AnimationClip> _clips = new();
    /// <summary>
    /// Parallel to the current clip's curves: entry i is the target of curve i, so both must keep
    /// the same order and count.
    /// </summary>
    private readonly List<Transform?> _targets = new();
    private AnimationClip? _clip;
    private float _time;

    public IReadOnlyList<AnimationClip> Clips => _clips;
    public AnimationClip? CurrentClip => _clip;
    public bool IsPlaying { get; private set; }
    public float ClipTime => _time;

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.Contains(clip)) _clips.Add(clip);
    }

    /// <summary>Starts the named clip from its beginning; false (and a warning) when the player has no clip of that name.</summary>
    public bool Play(string name)
    {
        AnimationClip? found = null;
        // The first clip added wins when names repeat; a failed lookup returns before any state
        // changes, so a clip already playing carries on.
        foreach (var c in _clips)
            if (c.Name == name) { found = c; break; }
        if (found is null)
        {
            Log.Warning($"{Name}: no animation clip named '{name}'.", this);
            return false;
        }
        _clip = found;
        _time = 0f;
        IsPlaying = true;
        _targets.Clear();
        // An unresolved path still adds its null, keeping indexes aligned; hierarchy changes are
        // not seen until the next Play.
        foreach (var curve in found.Curves) _targets.Add(curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path));
        Sample();
        return true;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void LateUpdate()
    {
        if (!IsPlaying || _clip is null) return;
        _time += Time.DeltaTime;
        if (_time >= _clip.Length)
        {
            // The remainder keeps the overshoot: at 2.3 s in a 2 s clip, time becomes 0.3. A zero
            // length must take the other branch, since the remainder would be NaN.
            if (_clip.Loop && _clip.Length > 0f) _time %= _clip.Length;
            else
            {
                // Clamping before the final Sample leaves the object exactly on the clip's end
                // pose.
                _time = _clip.Length;
                IsPlaying = false;
            }
        }
        Sample();
    }

    private void Sample()
    {
        var curves = _clip!.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = _targets[i];
            if (target is null) continue;
            float v = curves[i].Curve.Evaluate(_time);
            switch (curves[i].Property)
            {
                // Each case replaces one component and keeps the other two, so channels without a
                // curve hold their values; Alpha has no case and is ignored.
                case ClipProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case ClipProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case ClipProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                case ClipProperty.RotationX: target.LocalEulerAngles = target.LocalEulerAngles with { X = v }; break;
                case ClipProperty.RotationY: target.LocalEulerAngles = target.LocalEulerAngles with { Y = v }; break;
                case ClipProperty.RotationZ: target.LocalEulerAngles = target.LocalEulerAngles with { Z = v }; break;
                case ClipProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case ClipProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case ClipProperty.ScaleZ: target.LocalScale = target.LocalScale with { Z = v }; break;
            }
        }
    }
}
