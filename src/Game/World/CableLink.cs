namespace Quillmar.Cables;

/// <summary>A cable anchor on a pole; anchors join only anchors that a generator of the same key uses.</summary>
public sealed class CableLink : Behaviour
{
    internal string _key = "Default";

    public string Key => _key;
}
