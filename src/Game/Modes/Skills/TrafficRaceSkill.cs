using Platform.Events;

namespace Quillmar.SkillPoints;

/// <summary>The traffic duel's prize: a "Winner" skill of 1000 points.</summary>
public sealed class TrafficRaceSkill : Behaviour
{
    internal GameEvent<Skill> _onSkillRaised = new();

    public void WinnerSkill() => _onSkillRaised.Invoke(new Skill("Winner", 1000));
}
