namespace Quillmar.Game.Managers;

/// <summary>A skill of the older points chain: the text of its pop-up and the points shown with it.</summary>
[Serializable]
public struct Skill
{
    public string name;
    public float points;

    public Skill(string name, float points)
    {
        this.name = name;
        this.points = points;
    }
}
