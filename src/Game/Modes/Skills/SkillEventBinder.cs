namespace Quillmar.SkillPoints;

/// <summary>Re-raises every skill of a shared skill event on a scene event while enabled.</summary>
public sealed class SkillEventBinder : EventBinder<Skill, SkillEvent>
{
}
