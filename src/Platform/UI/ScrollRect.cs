/*
 * Scrolls a content rect by changing its anchored position, and reports the result as a 0..1
 * position per axis. Pointer handlers move the content at once, while LateUpdate does what needs
 * time: spring-back, coasting, measuring the drag speed, then updating the scrollbars and raising
 * the event if anything changed. The shared bounds fields hold view and content in the view's
 * local space; UpdateBounds must refresh them before NormalizedOnAxis or CalculateOffset reads
 * them. A linked scrollbar calls back through OnScrollbarMoved, and is itself updated without
 * notification so the two do not chase each other.
 */
using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>
/// Moves a content rect inside a viewport by dragging (with inertia after release), the wheel and scrollbars; past the
/// edges it springs back (elastic), stops (clamped) or runs free (unrestricted).
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What happens at the content's edges.</summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    private readonly GameEvent<Vector2> _onValueChanged = new();
    private RectTransform? _content;
    private RectTransform? _viewport;
    private Scrollbar? _horizontalScrollbar, _verticalScrollbar;

    /// <summary>
    /// Canvas units per second; measured in LateUpdate during a drag and used up by coasting or
    /// spring-back afterwards.
    /// </summary>
    private Vector2 _velocity;
    /// <summary>
    /// _dragging lasts from OnBeginDrag to OnEndDrag or OnDisable and holds off spring-back and
    /// coasting; _scrolling marks a wheel event since the last LateUpdate and softens the spring
    /// for that one pass.
    /// </summary>
    private bool _dragging, _scrolling;
    /// <summary>
    /// Both are taken in OnBeginDrag, the pointer in the view's local space; OnDrag works from this
    /// pair, not from the previous event.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition;
    /// <summary>
    /// Written only by UpdateBounds, and stale as soon as either rect moves by other means.
    /// </summary>
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    /// <summary>
    /// State at the last raised event; LateUpdate compares against it to detect a change and to
    /// measure the drag speed.
    /// </summary>
    private Vector2 _prevPosition, _prevViewMin, _prevViewMax, _prevContentMin, _prevContentMax;
    /// <summary>
    /// False until the first event, so the first LateUpdate with a content raises it even if
    /// nothing has moved.
    /// </summary>
    private bool _hasPrev;

    /// <summary>Raised with the normalised position whenever the content moves or the bounds change.</summary>
    public GameEvent<Vector2> OnValueChanged => _onValueChanged;

    /// <summary>The rect that moves.</summary>
    public RectTransform? Content { get => _content; set => _content = value; }

    /// <summary>The rect the content is seen through; the scroll view's own rect when unset.</summary>
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }

    /// <summary>
    /// Switching an axis off stops drags, the wheel, coasting and spring-back along it, but setting
    /// a normalised position or moving a linked scrollbar still shifts the content.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring-back takes roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>The content's speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => SetScrollbar(ref _horizontalScrollbar, value, 0);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => SetScrollbar(ref _verticalScrollbar, value, 1);
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The rect the content is seen through: the viewport, or the scroll view's own rect without one.</summary>
    public RectTransform ViewRect => _viewport ?? (RectTransform)Transform;

    /// <summary>Scroll position per axis: 0 at the left / bottom, 1 at the right / top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are set one after the other; each call refreshes the bounds itself, so the
        // second sees the result of the first.
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return NormalizedOnAxis(0); }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return NormalizedOnAxis(1); }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the content's motion.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // The link is a plain reference both ways, so copies of a scroll view drive their own bars.
    private void SetScrollbar(ref Scrollbar? field, Scrollbar? value, int axis)
    {
        // The old bar is released only if it still points here; another scroll view may have
        // claimed it since, and that link must stay.
        if (field is not null && ReferenceEquals(field.DrivenScrollRect, this)) field.DrivenScrollRect = null;
        field = value;
        if (value is null) return;
        value.DrivenScrollRect = this;
        value.DrivenAxis = axis;
    }

    /// <summary>
    /// Called by the scrollbar after its value changed with notification. The move also stops
    /// coasting on that axis, so inertia does not carry the content away from the handle.
    /// </summary>
    internal void OnScrollbarMoved(int axis, float value) => SetNormalizedPosition(value, axis);

    /// <summary>
    /// Share of the hidden length that lies before the view's lower edge. With a view of 0..100 and
    /// content of -50..250 it is (0 + 50) / (300 - 100) = 0.25. Content pulled past an edge gives
    /// values outside 0..1.
    /// </summary>
    private float NormalizedOnAxis(int axis)
    {
        float contentSize = _contentMax.Component(axis) - _contentMin.Component(axis);
        float viewSize = _viewMax.Component(axis) - _viewMin.Component(axis);
        // Nothing is hidden here and the division below could be by zero, so the answer is just
        // one end or the other.
        if (contentSize <= viewSize) return _viewMin.Component(axis) > _contentMin.Component(axis) ? 1f : 0f;
        return (_viewMin.Component(axis) - _contentMin.Component(axis)) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of NormalizedOnAxis: finds where the content's lower edge must be and shifts the
    /// content by the difference. With 200 units hidden and the view starting at 0, a value of 0.25
    /// puts that edge at -50. The value is not clamped, so one outside 0..1 places the content past
    /// its edge.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        UpdateBounds();
        float hidden = (_contentMax.Component(axis) - _contentMin.Component(axis)) - (_viewMax.Component(axis) - _viewMin.Component(axis));
        float wantedMin = _viewMin.Component(axis) - value * hidden;
        float shift = wantedMin - _contentMin.Component(axis);
        // Differences up to 0.01 units are ignored, which also leaves the velocity untouched when
        // the content is already in place.
        if (MathF.Abs(shift) > 0.01f)
        {
            var ap = _content.AnchoredPosition;
            _content.AnchoredPosition = ap.WithComponent(axis, ap.Component(axis) + shift);
            _velocity = _velocity.WithComponent(axis, 0f);
            UpdateBounds();
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // Pressing on coasting content stops it, even if no drag follows.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || _content is null) return;
        UpdateBounds();
        _pointerStartLocal = LocalPoint(eventData.Position);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || _content is null) return;
        UpdateBounds();
        // The total distance since the drag began is applied to the start position, so rubber-band
        // damping from earlier events does not add up.
        var delta = LocalPoint(eventData.Position) - _pointerStartLocal;
        var position = _contentStartPosition + delta;
        // The offset is the correction that would bring the content back to its edge. Adding it
        // stops the content there; for elastic movement part of the overshoot is then given back.
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Dragged past the edge the content follows less and less, like a rubber band.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewMax.X - _viewMin.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewMax.Y - _viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // The velocity is kept on purpose: it is what the next LateUpdate coasts with.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content is null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel turned away from the user shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            // With a single free axis the stronger wheel component drives it, so a sideways wheel
            // also scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (eventData.IsScrolling()) _scrolling = true;
        var position = _content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped movement is corrected here; elastic content may pass its edge and is pulled
        // back by LateUpdate.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void LateUpdate()
    {
        if (_content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Skipped when no time has passed, as the spring and the speed measurement need a positive
        // step, and during a drag, when the pointer alone places the content.
        if (dt > 0f && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = offset.Component(axis);
                float v = _velocity.Component(axis);
                float p = position.Component(axis);
                if (Movement == MovementType.Elastic && o != 0f)
                {
                    // A wheel event triples the smoothing time for this pass, so the spring
                    // resists the wheel less.
                    float smooth = _scrolling ? Elasticity * 3f : Elasticity;
                    // Aims at p + o, the position where the edge meets the view, and carries the
                    // speed on through v.
                    p = Mathf.SmoothDamp(p, p + o, ref v, smooth, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of the
                    // frame rate: at 0.135 a speed of 1000 falls to 135 after one second, however
                    // many frames that takes.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone would only creep towards zero, so speeds below one unit per
                    // second count as rest.
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                _velocity = _velocity.WithComponent(axis, v);
                position = position.WithComponent(axis, p);
            }
            if (Movement == MovementType.Clamped)
            {
                // Coasting may have carried the new position past an edge, so the correction is
                // worked out again for it.
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            // This must run before _prevPosition is replaced below. Blending in a share of dt *
            // 10, at most all of it, evens out jerky input: at dt 0.02 the new speed counts for a
            // fifth. A pointer held still lets the velocity fade, so a later release does not
            // fling the content.
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrev || _viewMin != _prevViewMin || _viewMax != _prevViewMax || _contentMin != _prevContentMin
            || _contentMax != _prevContentMax || _content.AnchoredPosition != _prevPosition)
        {
            // The bars are updated before the event, so listeners find them already matching the
            // content.
            UpdateScrollbars();
            _onValueChanged.Invoke(NormalizedPosition);
            _hasPrev = true;
            _prevPosition = _content.AnchoredPosition;
            _prevViewMin = _viewMin;
            _prevViewMax = _viewMax;
            _prevContentMin = _contentMin;
            _prevContentMax = _contentMax;
        }
        _scrolling = false;
    }

    private void UpdateScrollbars()
    {
        if (_horizontalScrollbar is not null)
        {
            float content = _contentMax.X - _contentMin.X;
            // The handle shows the visible share: a view of 100 over content of 400 gives 0.25.
            // Empty content fills the track.
            _horizontalScrollbar.Size = content > 0f ? Mathf.Clamp01((_viewMax.X - _viewMin.X) / content) : 1f;
            _horizontalScrollbar.SetValueWithoutNotify(NormalizedOnAxis(0));
        }
        if (_verticalScrollbar is not null)
        {
            float content = _contentMax.Y - _contentMin.Y;
            _verticalScrollbar.Size = content > 0f ? Mathf.Clamp01((_viewMax.Y - _viewMin.Y) / content) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(NormalizedOnAxis(1));
        }
    }

    /// <summary>
    /// Final step of drags, the wheel and LateUpdate: axes that are switched off keep their current
    /// coordinate, and the bounds are refreshed after a move for the code that reads them next.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null) return;
        var current = _content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Turns an overshoot into a damped one that approaches the view size but does not reach it.
    /// For 50 units past the edge of a view of 100: 50 * 0.55 / 100 = 0.275, and (1 - 1 / 1.275) *
    /// 100 is about 21.6. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private Vector2 LocalPoint(Vector2 screenPoint)
    {
        // The screen point is used directly as a world position, which relies on canvas world
        // units being screen pixels.
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), ViewRect.WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// Correction that makes the content cover the view again after a move by delta, or zero if it
    /// still does. With a view of 0..100 and content of -50..250, a delta of 80 puts the left edge
    /// at 30, so the result is -30. UpdateBounds widens small content to the view's size, so gaps
    /// on both sides at once do not arise.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (Horizontal)
        {
            if (min.X > _viewMin.X) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X) offset.X = _viewMax.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewMax.Y) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }

    // Bounds in the viewport's local space; content smaller than the view counts as the view's size, placed by its pivot.
    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewMin = vr.min;
        _viewMax = vr.max;
        if (_content is null)
        {
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        _content.GetWorldCorners(corners);
        // Going through world space takes in the content's own scale and rotation; the result is
        // the box around the turned corners.
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = _viewMax - _viewMin;
        var pivot = _content.Pivot;
        var centre = (min + max) * 0.5f;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = viewSize.Component(axis) - size.Component(axis);
            if (excess <= 0f) continue;
            // The added length is spread by the pivot, so content resting at its pivot's edge
            // counts as in place. With a view of 0..100, content at 40..100 and pivot 1: the
            // excess is 40, the centre moves from 70 to 50, and the bounds become 0..100.
            float c = centre.Component(axis) - excess * (pivot.Component(axis) - 0.5f);
            float half = viewSize.Component(axis) * 0.5f;
            min = min.WithComponent(axis, c - half);
            max = max.WithComponent(axis, c + half);
        }
        _contentMin = min;
        _contentMax = max;
    }

    protected internal override void OnDisable()
    {
        // Drag events that still arrive are ignored until a new OnBeginDrag, and the content does
        // not resume coasting when enabled again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
