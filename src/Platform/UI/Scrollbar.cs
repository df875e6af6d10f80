using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>A handle of a given size sliding along a track: value 0..1, optionally in steps; scroll views drive and follow it.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The way the value grows.</summary>
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private readonly GameEvent<float> _onValueChanged = new();
    private RectTransform? _handleRect;
    private Direction _direction;
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private Vector2 _offset;
    internal ScrollRect? DrivenScrollRect;
    internal int DrivenAxis;

    /// <summary>Raised with the new value after each change (not by SetValueWithoutNotify).</summary>
    public GameEvent<float> OnValueChanged => _onValueChanged;

    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public Direction ScrollDirection { get => _direction; set { if (_direction != value) { _direction = value; UpdateVisuals(); } } }

    /// <summary>Position 0..1 (snapped to steps when they are set).</summary>
    public float Value
    {
        get
        {
            float v = _value;
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => _size;
        set { float v = Mathf.Clamp01(value); if (_size != v) { _size = v; UpdateVisuals(); } }
    }

    /// <summary>Distinct positions the value snaps to; 0 or 1 for none.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set { if (_numberOfSteps != value) { _numberOfSteps = Math.Max(0, value); Set(_value, true); UpdateVisuals(); } }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    private float StepSize => _numberOfSteps > 1 ? 1f / (_numberOfSteps - 1) : 0.1f;

    private void Set(float input, bool notify)
    {
        float old = Value;
        _value = float.IsNaN(input) ? 0f : Mathf.Clamp01(input);
        float now = Value;
        if (old == now) return;
        UpdateVisuals();
        if (!notify) return;
        if (DrivenScrollRect is { } scroll && Object.Exists(scroll)) scroll.OnScrollbarMoved(DrivenAxis, now);
        _onValueChanged.Invoke(now);
    }

    private void UpdateVisuals()
    {
        if (_handleRect is null) return;
        int axis = Axis;
        float movement = Value * (1f - _size);
        float start = Reversed ? 1f - movement - _size : movement;
        // The handle spans the whole track across its axis.
        _handleRect.AnchorMin = Vector2.Zero.WithComponent(axis, start);
        _handleRect.AnchorMax = Vector2.One.WithComponent(axis, start + _size);
    }

    private RectTransform? Track => _handleRect?.Parent as RectTransform;

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = Track;
        if (track is null || _handleRect is null) return;
        var local = Vector3.Transform(new Vector3(eventData.Position, 0f), track.WorldToLocalMatrix);
        int axis = Axis;
        var rect = track.Rect;
        float handleLength = rect.size.Component(axis) * _size;
        float free = rect.size.Component(axis) - handleLength;
        if (free <= 0f) return;
        float handleStart = new Vector2(local.X, local.Y).Component(axis) - _offset.Component(axis) - handleLength * 0.5f - rect.min.Component(axis);
        float t = Mathf.Clamp01(handleStart / free);
        Set(Reversed ? 1f - t : t, true);
    }

    private bool MayDrag(PointerEventData eventData)
        => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || _handleRect is null || Track is not { } track) return;
        var local = Vector3.Transform(new Vector3(eventData.Position, 0f), track.WorldToLocalMatrix);
        var centre = Vector3.Transform(_handleRect.TransformPoint(new Vector3(_handleRect.Rect.center, 0f)), track.WorldToLocalMatrix);
        var handleLocal = Vector3.Transform(new Vector3(eventData.Position, 0f), _handleRect.WorldToLocalMatrix);
        _offset = _handleRect.Rect.Contains(new Vector2(handleLocal.X, handleLocal.Y)) ? new Vector2(local.X - centre.X, local.Y - centre.Y) : Vector2.Zero;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData) || _handleRect is null) return;
        var handleLocal = Vector3.Transform(new Vector3(eventData.Position, 0f), _handleRect.WorldToLocalMatrix);
        if (_handleRect.Rect.Contains(new Vector2(handleLocal.X, handleLocal.Y))) return;
        // A press on the track pages one handle length towards the press.
        if (Track is not { } track) return;
        var local = Vector3.Transform(new Vector3(eventData.Position, 0f), track.WorldToLocalMatrix);
        var centre = Vector3.Transform(_handleRect.TransformPoint(new Vector3(_handleRect.Rect.center, 0f)), track.WorldToLocalMatrix);
        int axis = Axis;
        float towards = new Vector2(local.X - centre.X, local.Y - centre.Y).Component(axis);
        float step = _size > 0f ? _size : 0.1f;
        float sign = (towards > 0f) ^ Reversed ? 1f : -1f;
        Set(Value + sign * step, true);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) { base.OnMove(eventData); return; }
        int axis = Axis;
        bool reversed = Reversed;
        switch (eventData.MoveDir)
        {
            case MoveDirection.Left when axis == 0 && FindSelectableOnLeft() is null:
                Set(reversed ? Value + StepSize : Value - StepSize, true); break;
            case MoveDirection.Right when axis == 0 && FindSelectableOnRight() is null:
                Set(reversed ? Value - StepSize : Value + StepSize, true); break;
            case MoveDirection.Up when axis == 1 && FindSelectableOnUp() is null:
                Set(reversed ? Value - StepSize : Value + StepSize, true); break;
            case MoveDirection.Down when axis == 1 && FindSelectableOnDown() is null:
                Set(reversed ? Value + StepSize : Value - StepSize, true); break;
            default:
                base.OnMove(eventData); break;
        }
    }

    public override Selectable? FindSelectableOnLeft() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 0 ? null : base.FindSelectableOnLeft();
    public override Selectable? FindSelectableOnRight() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 0 ? null : base.FindSelectableOnRight();
    public override Selectable? FindSelectableOnUp() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 1 ? null : base.FindSelectableOnUp();
    public override Selectable? FindSelectableOnDown() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 1 ? null : base.FindSelectableOnDown();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
