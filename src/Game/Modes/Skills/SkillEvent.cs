using Platform.SharedValues;

namespace Quillmar.SkillPoints;

/// <summary>A shared event carrying a skill of the skill points chain.</summary>
public sealed class SkillEvent : EventAsset<Skill>
{
}
