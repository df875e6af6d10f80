using Platform.Events;
using Quillmar.SkillPoints;

namespace Quillmar.Pellux.Dragway;

/// <summary>A dragway car's skills: the reaction at launch, a skill per mark by its time, and the win.</summary>
public sealed class DragRaceSkill : Behaviour
{
    internal int _basePoints = 100;
    internal GameEvent<Skill> _onSkillRaised = new();

    public GameEvent<Skill> OnSkillRaised => _onSkillRaised;

    public void Reaction(float reaction)
    {
        int points = ReactionPoints(reaction, _basePoints);
        if (points >= 1) Raise("Reaction", points);
    }

    public void Raise201(float time) => RaiseMark("201m", time, 10f);
    public void Raise402(float time) => RaiseMark("402m", time, 20f);
    public void Raise804(float time) => RaiseMark("804m", time, 30f);

    public void Winner(int points) => Raise("Winner", points);

    /// <summary>Up to 0.5 s: floor(clamp(1 − 2 × reaction, 0.1, 1) × base / 10) × 100; slower earns nothing.</summary>
    internal static int ReactionPoints(float reaction, int basePoints)
    {
        if (reaction > 0.5f) return 0;
        float x = Math.Clamp(1f - 2f * reaction, 0.1f, 1f);
        return (int)MathF.Floor(x * basePoints / 10f) * 100;
    }

    /// <summary>floor(clamp(par − time, 1, 10)) × 100 for a positive time; 0 for none.</summary>
    internal static int MarkPoints(float time, float par)
        => time <= 0f ? 0 : (int)MathF.Floor(Math.Clamp(par - time, 1f, 10f)) * 100;

    private void RaiseMark(string name, float time, float par)
    {
        if (time <= 0f) return;
        Raise(name, MarkPoints(time, par));
    }

    private void Raise(string name, int points) => _onSkillRaised.Invoke(new Skill(name, points));
}
