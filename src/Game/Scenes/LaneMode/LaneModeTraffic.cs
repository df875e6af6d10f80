using Platform.Physics2D;

namespace Quillmar.Scenes;

/// <summary>A lane-mode traffic car: holds its lane and drives at its own steady speed.</summary>
public sealed class LaneModeTraffic : Behaviour
{
    internal float _speed = 15f;

    private Rigidbody2D? _body;

    protected internal override void Start() => _body = GetComponent<Rigidbody2D>();

    protected internal override void FixedUpdate()
    {
        if (_body is not null) _body.Velocity = new Vector2(_speed, 0f);
    }
}
