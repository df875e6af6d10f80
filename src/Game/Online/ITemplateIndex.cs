namespace Quillmar.Network.Link;

/// <summary>A spawned player's component that takes the template index its client asked for.</summary>
public interface ITemplateIndex
{
    int Index { get; set; }
}
