namespace Quillmar.Network.Link.UI;

/// <summary>A point on a car where its name label stands: an offset in a parent's space (its own object's when unset).</summary>
public sealed class NicknameLocation : Behaviour
{
    internal Transform? _parent;
    internal Vector3 _offset;

    public Transform Parent => _parent ?? Transform;
    public Vector3 Offset => _offset;

    protected internal override void Start()
    {
        _parent ??= Transform;
        var label = GetComponent<NetworkNickname>() ?? GetComponentInChildren<NetworkNickname>();
        if (label is not null) label.Location = this;
    }
}
