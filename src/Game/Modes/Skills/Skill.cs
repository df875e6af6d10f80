namespace Quillmar.SkillPoints;

/// <summary>A named award of points; its name also names the counter of how often it was earned.</summary>
[Serializable]
public struct Skill
{
    public string id;
    public int points;

    public Skill(string id, int points)
    {
        this.id = id;
        this.points = points;
    }

    public override readonly string ToString() => $"{id} {points}";
}
