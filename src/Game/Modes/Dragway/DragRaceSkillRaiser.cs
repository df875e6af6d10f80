/*
 * Listens to one lane and turns its events into skill calls on the car standing there. Pre-staging
 * picks the car's skill component, launch, checkpoints and winning are passed to it, and a staging
 * reset lets it go. Between a reset and the next pre-stage there is no target, so those events do
 * nothing.
 */
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

/// <summary>Feeds a lane's events to the drag skills of the car now in that lane.</summary>
public sealed class DragRaceSkillRaiser : Behaviour
{
    internal DragRaceLine? _line;
    internal DragRaceSkill? _targetSkill;

    protected internal override void Start()
    {
        if (_line is null) return;
        _line.StagingReset.AddListener(OnStagingReset);
        _line.OnPreStage.AddListener(OnPreStage);
        _line.OnLaunched.AddListener(OnLaunched);
        _line.OnCheckpoint.AddListener(OnCheckpoint);
        _line.OnWinner.AddListener(OnWinner);
    }

    protected internal override void OnDestroy()
    {
        // Mirrors Start: each listener added there is removed here, so the lane does not keep
        // calling a destroyed component.
        if (_line is null) return;
        _line.StagingReset.RemoveListener(OnStagingReset);
        _line.OnPreStage.RemoveListener(OnPreStage);
        _line.OnLaunched.RemoveListener(OnLaunched);
        _line.OnCheckpoint.RemoveListener(OnCheckpoint);
        _line.OnWinner.RemoveListener(OnWinner);
    }

    private void OnStagingReset() => _targetSkill = null;

    /// <summary>
    /// The search covers the body's object and its children; a car without the skill component
    /// earns nothing.
    /// </summary>
    private void OnPreStage(Rigidbody body) => _targetSkill = body.GameObject.GetComponentInChildren<DragRaceSkill>();

    private void OnLaunched(float reaction) => _targetSkill?.Reaction(reaction);

    private void OnCheckpoint(DragRaceLine.RaceResults results)
    {
        if (_targetSkill is null) return;
        switch (results.length)
        {
            case DragRaceLine.RaceLength._201m: _targetSkill.Raise201(results.time); break;
            case DragRaceLine.RaceLength._402m: _targetSkill.Raise402(results.time); break;
            // Any length other than the two above is scored as the 804 m mark.
            default: _targetSkill.Raise804(results.time); break;
        }
    }

    private void OnWinner() => _targetSkill?.Winner(DragRaceSettings.Singleton.WinnerReward);
}
