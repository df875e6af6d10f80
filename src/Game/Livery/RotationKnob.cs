using Platform.Events;
using Platform.UI;

/// <summary>A knob dragged round its axis: emits a tilt rate (at most ±3 with the defaults) while turned, 0 when let go.</summary>
public sealed class RotationKnob : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    internal RectTransform? _axis;
    internal float _defaultAngle = -45f;
    internal float _ratio = 15f;
    internal Vector2 _limits = new(-45f, 45f);
    internal GameEvent<float> _deltaChange = new();
    internal float _startAngle;

    protected internal override void Start() => Show(_defaultAngle);

    private Vector2 Centre => _axis is null ? Vector2.Zero : new Vector2(_axis.Transform.Position.X, _axis.Transform.Position.Y);

    /// <summary>The pointer's angle round the axis in degrees.</summary>
    public static float PointerAngle(Vector2 pointer, Vector2 axis) => MathF.Atan2(pointer.Y - axis.Y, pointer.X - axis.X) * 180f / MathF.PI;

    public void OnBeginDrag(PointerEventData eventData) => _startAngle = PointerAngle(eventData.Position, Centre);

    public void OnDrag(PointerEventData eventData) => Turn(PointerAngle(eventData.Position, Centre) - _startAngle);

    /// <summary>Turns by d degrees from the drag start: clamped, shown, and sent as d / ratio.</summary>
    public void Turn(float d)
    {
        d = Math.Clamp(d, _limits.X, _limits.Y);
        Show(_defaultAngle + d);
        _deltaChange.Invoke(d / _ratio);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _startAngle = 0f;
        Show(_defaultAngle);
        _deltaChange.Invoke(0f);
    }

    /// <summary>The angle the axis shows now.</summary>
    public float ShownAngle { get; private set; }

    private void Show(float angle)
    {
        ShownAngle = angle;
        if (_axis is not null) _axis.Transform.LocalRotation = Quaternions.Euler(0f, 0f, angle);
    }
}
