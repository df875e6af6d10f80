namespace Quillmar.Utilities;

/// <summary>A scene named by its build index; a negative index means no scene.</summary>
[Serializable]
public sealed class SceneField
{
    internal int buildIndex;

    public SceneField() { }
    public SceneField(int buildIndex) => this.buildIndex = buildIndex;

    public int BuildIndex => buildIndex;

    public override string ToString() => $"#{buildIndex}";
}
