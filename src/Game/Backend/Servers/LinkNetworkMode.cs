namespace Quillmar.Pellux.Backend.Link;

/// <summary>What the network manager runs as.</summary>
public enum LinkNetworkMode
{
    Offline,
    ServerOnly,
    ClientOnly,
    Host,
}
