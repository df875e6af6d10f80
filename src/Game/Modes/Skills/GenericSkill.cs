namespace Quillmar.SkillPoints;

/// <summary>Raises one fixed skill when a scene event calls it.</summary>
public sealed class GenericSkill : Behaviour
{
    internal string _skillName = "Default";
    internal int _skillPoints = 100;
    internal SkillEvent? _onSkillRaised;

    public void RaiseSkill() => _onSkillRaised?.Raise(new Skill(_skillName, _skillPoints));
}
