using Platform.UI;

/// <summary>
/// The editing panel of the selected decal or text: the orbit camera aims the layer (it projects from where the camera
/// stands towards the point it looks at), rates from keys, sticks and knobs move, scale and tilt it.
/// </summary>
public sealed class ProjectionView : IView
{
    internal LiveryOrbitCamera? _camera;
    internal Slider? _farPlane;
    internal Slider? _angleLimit;
    internal Toggle? _mirror;
    internal Toggle? _flip;
    internal ProjectionModel? _model;
    internal int _colorIndex;
    internal bool _placing;

    /// <summary>Colours the colour button steps through.</summary>
    public static readonly Color[] Palette =
    [
        Color.white, new(0.9f, 0.1f, 0.1f, 1f), new(1f, 0.55f, 0f, 1f), new(1f, 0.85f, 0.1f, 1f), new(0.1f, 0.7f, 0.2f, 1f),
        new(0.1f, 0.4f, 0.95f, 1f), new(0.5f, 0.15f, 0.8f, 1f), new(0.05f, 0.05f, 0.05f, 1f),
    ];

    public float ScaleRatioX { get; set; }
    public float ScaleRatioY { get; set; }
    public float RotationRatio { get; set; }
    public Vector2 OffsetRatio { get; set; }
    public bool LockX { get; set; }
    public bool LockY { get; set; }

    public ProjectionModel? Model => _model;

    public override void PresentationStart() => GameObject.SetActive(false);

    public override void Present(ModelBase? model)
    {
        if (model is not ProjectionModel layer) return;
        _model = layer;
        GameObject.SetActive(true);
        if (_farPlane is not null) _farPlane.SetValueWithoutNotify(layer.FarPlane);
        if (_angleLimit is not null) _angleLimit.SetValueWithoutNotify(layer.AngleThreshold);
        _mirror?.SetIsOnWithoutNotify(layer.Mirror);
        _flip?.SetIsOnWithoutNotify(layer.Flip);
        if (_camera is null) return;
        _camera.Target!.Position = layer.Target;
        // A layer never aimed looks from the camera towards its target.
        if (layer.Direction.LengthSquared() < 1e-10f) layer.Direction = Towards(layer.Target, _camera.Transform.Position);
        // The camera first goes to the layer's projector; from the next frame on it aims the layer again.
        _camera.ForcePosition(layer.ProjectorPosition);
        _placing = true;
    }

    /// <summary>The unit vector from a point to another; zero when they are at most 1e-5 apart.</summary>
    public static Vector3 Towards(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len <= 1e-5f ? Vector3.Zero : d / len;
    }

    protected internal override void LateUpdate()
    {
        if (_model is null) return;
        if (_placing) _placing = false;
        else if (_camera is not null)
        {
            _model.Target = _camera.LookAt;
            _model.Direction = Towards(_camera.LookAt, _camera.OrbitPosition());
        }
        Step(_model, Time.DeltaTime);
        if (_angleLimit is not null) _model.AngleThreshold = _angleLimit.Value;
        if (_farPlane is not null) _model.FarPlane = _farPlane.Value;
        if (_mirror is not null) _model.Mirror = _mirror.IsOn;
        if (_flip is not null) _model.Flip = _flip.IsOn;
    }

    /// <summary>Applies the rates for dt seconds: scale, tilt, and the offset on the axes that are not locked.</summary>
    public void Step(ProjectionModel layer, float dt)
    {
        layer.Scale += new Vector2(ScaleRatioX, ScaleRatioY) * dt;
        layer.Tilt += RotationRatio * dt;
        layer.Offset += new Vector2(LockX ? 0f : OffsetRatio.X, LockY ? 0f : OffsetRatio.Y) * dt;
    }

    /// <summary>Steps the layer's colour through the palette.</summary>
    public void NextColor()
    {
        if (_model is null) return;
        _colorIndex = (_colorIndex + 1) % Palette.Length;
        _model.Color = Palette[_colorIndex];
    }
}
