using Platform.Rendering;

/// <summary>Maps a zoom of 0..1 to the camera's field of view (60 degrees to 20 with the defaults).</summary>
public sealed class RigZoom : Behaviour
{
    internal Vector2 _zoomRange = new(60f, 20f);
    internal Camera? _vc;
    internal float _ratio;

    public float Zoom
    {
        get => _ratio;
        set
        {
            _ratio = value;
            float t = Math.Clamp(value, 0f, 1f);
            _vc ??= GetComponent<Camera>();
            if (_vc is not null) _vc.FieldOfView = _zoomRange.X + t * (_zoomRange.Y - _zoomRange.X);
        }
    }
}
