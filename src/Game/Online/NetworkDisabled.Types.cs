namespace Quillmar.Network.Link;

public sealed partial class NetworkDisabled
{
    /// <summary>What goes when the role does not match.</summary>
    public enum Types
    {
        SceneObject = 0,
        Components = 1,
        EventOnly = 2,
    }
}
