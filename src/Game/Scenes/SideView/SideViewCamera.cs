namespace Quillmar.Scenes;

/// <summary>Keeps the camera beside the car, looking across the road at it, a little ahead of it.</summary>
public sealed class SideViewCamera : Behaviour
{
    internal Transform? _target;
    internal Vector3 _offset = new(2f, 1.6f, -11f);
    internal float _pitch = 4f;

    protected internal override void LateUpdate()
    {
        if (_target is null || !Object.Exists(_target.GameObject)) return;
        var p = _target.Position;
        Transform.Position = new Vector3(p.X + _offset.X, _offset.Y, _offset.Z);
        Transform.Rotation = Quaternions.Euler(_pitch, 0f, 0f);
    }
}
