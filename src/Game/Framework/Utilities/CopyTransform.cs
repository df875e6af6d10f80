namespace Quillmar.Utilities;

/// <summary>Mirrors another transform across its parent's x = 0 plane (a left part following the right one).</summary>
public sealed class CopyTransform : Behaviour
{
    internal Transform? _source;

    protected internal override void Update()
    {
        if (_source is null) return;
        var p = _source.LocalPosition;
        Transform.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        Transform.LocalRotation = _source.LocalRotation;
    }
}
