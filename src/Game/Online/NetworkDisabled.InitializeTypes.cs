namespace Quillmar.Network.Link;

public sealed partial class NetworkDisabled
{
    /// <summary>When the role is judged.</summary>
    public enum InitializeTypes
    {
        Awake = 0,
        Start = 1,
        DelayedStart = 2,
        OnEnable = 3,
    }
}
