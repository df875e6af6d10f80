using Platform.SharedValues;

namespace Quillmar.Game;

/// <summary>A shared event carrying a skill of the older points chain.</summary>
public sealed class SkillEvent : EventAsset<Managers.Skill>
{
}
