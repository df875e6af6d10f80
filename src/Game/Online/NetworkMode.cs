namespace Quillmar.Network.Link;

/// <summary>What a session manager runs.</summary>
public enum NetworkMode
{
    Offline = 0,
    ServerOnly = 1,
    ClientOnly = 2,
    Host = 3,
}
