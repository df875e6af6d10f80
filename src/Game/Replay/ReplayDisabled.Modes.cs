public sealed partial class ReplayDisabled
{
    /// <summary>What is switched: scene objects' active flags or components' enabled flags.</summary>
    public enum Modes
    {
        SceneObject = 0,
        Component = 1,
    }
}
