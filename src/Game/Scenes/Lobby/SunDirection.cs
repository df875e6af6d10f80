/// <summary>Turns the lobby's sun smoothly towards a reference rotation plus an offset.</summary>
public sealed class SunDirection : Behaviour
{
    internal Transform? _reference;
    internal Vector3 _offset;
    internal float _speed = 1f;

    protected internal override void LateUpdate()
    {
        if (_reference is null || !Object.Exists(_reference)) return;
        var target = _reference.Rotation * Quaternions.Euler(_offset);
        Transform.Rotation = Quaternions.Lerp(Transform.Rotation, target, Mathf.Clamp01(Time.DeltaTime * _speed));
    }
}
