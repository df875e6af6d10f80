using Platform.Input;

/// <summary>The editor's orbit camera: turns round its look-at target (mouse right drag, arrows, right stick), zooms with the wheel, and takes named poses.</summary>
public sealed class LiveryOrbitCamera : Behaviour
{
    internal Transform? _target;
    internal float _yaw = 35f;
    internal float _pitch = 18f;
    internal float _distance = 6.5f;
    internal Vector2 _distanceRange = new(2.5f, 12f);
    internal float _turnSpeed = 90f;
    /// <summary>Off while the player drags a layer with the same keys.</summary>
    public bool InputEnabled { get; set; } = true;

    // Named poses: the view cube's sides and the editor's buttons (yaw, pitch).
    private static readonly (string key, float yaw, float pitch)[] s_poses =
    [
        ("Front", 0f, 8f), ("Back", 180f, 8f), ("Right", 90f, 8f), ("Left", -90f, 8f), ("Top", 0f, 85f), ("Bottom", 0f, -30f),
    ];

    public Vector3 LookAt => _target?.Position ?? Vector3.Zero;

    public Transform? Target => _target;

    /// <summary>Turns the camera to a named pose; an unknown key changes nothing.</summary>
    public void SetOrientation(string key)
    {
        foreach (var (k, yaw, pitch) in s_poses)
            if (string.Equals(k, key, StringComparison.Ordinal))
            {
                _yaw = yaw;
                _pitch = pitch;
                Place();
                return;
            }
    }

    /// <summary>Moves the camera to a point; the orbit angles and distance follow from it, and it keeps looking at its target.</summary>
    public void ForcePosition(Vector3 position)
    {
        var d = position - LookAt;
        float len = d.Length();
        if (len < 1e-4f) return;
        _distance = Math.Clamp(len, _distanceRange.X, _distanceRange.Y);
        _pitch = Math.Clamp(MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * 180f / MathF.PI, -80f, 89f);
        _yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        Place();
    }

    protected internal override void LateUpdate()
    {
        if (InputEnabled) ReadInput(Time.DeltaTime);
        Place();
    }

    private void ReadInput(float dt)
    {
        var turn = Vector2.Zero;
        var keys = Keyboard.Current;
        if (keys is not null)
        {
            if (keys.IsPressed(Key.LeftArrow)) turn.X += 1f;
            if (keys.IsPressed(Key.RightArrow)) turn.X -= 1f;
            if (keys.IsPressed(Key.UpArrow)) turn.Y += 1f;
            if (keys.IsPressed(Key.DownArrow)) turn.Y -= 1f;
        }
        if (Gamepad.Current is { } pad) turn += new Vector2(-pad.RightStick.X, pad.RightStick.Y);
        _yaw += turn.X * _turnSpeed * dt;
        _pitch = Math.Clamp(_pitch + turn.Y * _turnSpeed * dt, -30f, 85f);
        if (Mouse.Current is { } mouse)
        {
            if (mouse.IsPressed(MouseButton.Right))
            {
                _yaw += mouse.Delta.X * 0.3f;
                _pitch = Math.Clamp(_pitch + mouse.Delta.Y * 0.3f, -30f, 85f);
            }
            if (mouse.Scroll.Y != 0f) _distance = Math.Clamp(_distance - mouse.Scroll.Y * 0.5f, _distanceRange.X, _distanceRange.Y);
        }
    }

    /// <summary>Where the camera stands for the current angles and distance.</summary>
    public Vector3 OrbitPosition()
    {
        float yaw = _yaw * MathF.PI / 180f, pitch = _pitch * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * _distance;
        return LookAt + offset;
    }

    private void Place()
    {
        Transform.Position = OrbitPosition();
        Transform.LookAt(LookAt);
    }
}
