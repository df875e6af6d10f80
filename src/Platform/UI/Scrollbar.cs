/*
 * Keeps a value from 0 to 1 and shows it by placing the handle's anchors within its parent, the
 * track. Drags, track presses and assignments all end in Set, which clamps the value, redraws the
 * handle and, if asked to notify, moves the linked scroll view and then raises the event. The
 * scroll view reports its own motion through SetValueWithoutNotify, which keeps the two from
 * calling each other in a loop.
 */
using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>A handle of a given size sliding along a track: value 0..1, optionally in steps; scroll views drive and follow it.</summary>
public class Scrollbar : AxisSelectable, IBeginDragHandler
{
    /// <summary>The way the value grows.</summary>
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private readonly GameEvent<float> _onValueChanged = new();
    private RectTransform? _handleRect;
    private Direction _direction;
    /// <summary>
    /// Stored clamped but not snapped; Value snaps on reading, so a change of the step count works
    /// from the exact position.
    /// </summary>
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    /// <summary>
    /// Distance from the handle's centre to the grab point, set in OnBeginDrag and used by
    /// UpdateDrag.
    /// </summary>
    private Vector2 _offset;
    internal ScrollRect? DrivenScrollRect;
    /// <summary>
    /// Axis of the scroll view this bar moves, 0 or 1; it is separate from the bar's own direction.
    /// </summary>
    internal int DrivenAxis;

    /// <summary>Raised with the new value after each change (not by SetValueWithoutNotify).</summary>
    public GameEvent<float> OnValueChanged => _onValueChanged;

    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public Direction ScrollDirection { get => _direction; set { if (_direction != value) { _direction = value; UpdateVisuals(); } } }

    /// <summary>Position 0..1 (snapped to steps when they are set).</summary>
    public override float Value
    {
        get
        {
            float v = _value;
            // Five steps give multiples of 0.25: 0.3 * 4 = 1.2 rounds to 1, which reads as 0.25.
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

    private protected override int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private protected override bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    private protected override float StepSize => _numberOfSteps > 1 ? 1f / (_numberOfSteps - 1) : 0.1f;

    private void Set(float input, bool notify)
    {
        float old = Value;
        _value = float.IsNaN(input) ? 0f : Mathf.Clamp01(input);
        float now = Value;
        // Snapped values are compared, so a drag within one step neither redraws nor notifies,
        // though the exact value is kept.
        if (old == now) return;
        UpdateVisuals();
        if (!notify) return;
        // The scroll view moves first, so listeners already see it at the new position.
        if (DrivenScrollRect is { } scroll && Object.Exists(scroll)) scroll.OnScrollbarMoved(DrivenAxis, now);
        _onValueChanged.Invoke(now);
    }

    private void UpdateVisuals()
    {
        if (_handleRect is null) return;
        int axis = Axis;
        // The handle can travel only the part of the track it does not cover. With size 0.2 and
        // value 0.25 it starts at 0.2 and ends at 0.4; reversed it spans 0.6 to 0.8.
        float movement = Value * (1f - _size);
        float start = Reversed ? 1f - movement - _size : movement;
        // The handle spans the whole track across its axis.
        _handleRect.AnchorMin = Vector2.Zero.WithComponent(axis, start);
        _handleRect.AnchorMax = Vector2.One.WithComponent(axis, start + _size);
    }

    private RectTransform? Track => _handleRect?.Parent as RectTransform;

    private protected override void UpdateDrag(PointerEventData eventData)
    {
        var track = Track;
        if (track is null || _handleRect is null) return;
        int axis = Axis;
        var rect = track.Rect;
        float handleLength = rect.size.Component(axis) * _size;
        float free = rect.size.Component(axis) - handleLength;
        // A handle that fills the track has nowhere to go, and dividing by its free length would
        // fail.
        if (free <= 0f) return;
        // Where the handle's lower edge belongs, counted from the track's start. On a track from
        // -100 to 100 with size 0.2, a pointer at 0 and no offset give 0 - 20 + 100 = 80 of 160
        // free units, so t is 0.5.
        float handleStart = PointerIn(track, eventData).Component(axis) - _offset.Component(axis) - handleLength * 0.5f - rect.min.Component(axis);
        float t = Mathf.Clamp01(handleStart / free);
        Set(Reversed ? 1f - t : t, true);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || _handleRect is null || Track is not { } track) return;
        // Grabbed on the handle, it keeps its place under the pointer; otherwise its centre goes
        // to the pointer.
        _offset = PointerOnHandle(_handleRect, eventData) ? FromHandleCentre(_handleRect, track, eventData) : Vector2.Zero;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData) || _handleRect is null) return;
        if (PointerOnHandle(_handleRect, eventData)) return;
        // A press on the track pages one handle length towards the press.
        if (Track is not { } track) return;
        float towards = FromHandleCentre(_handleRect, track, eventData).Component(Axis);
        // A handle of size zero would give no movement, so a tenth is used instead.
        float step = _size > 0f ? _size : 0.1f;
        // On a reversed bar the value grows the other way, so the sign is flipped.
        float sign = (towards > 0f) ^ Reversed ? 1f : -1f;
        Set(Value + sign * step, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
