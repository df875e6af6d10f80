/*
 * A press fixes the zero point, each drag measures the pointer's offset from it, and a release
 * returns knob and outputs to zero. Axis does the arithmetic for one direction, and the DragVector
 * setter passes results on to the shared floats. A press alone writes no output; that starts with
 * the first drag event.
 */
using System.Collections;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>An on-screen stick: dragging moves its knob within an area and writes -sensibility..sensibility per axis.</summary>
public sealed class DirectionalInput : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    /// <summary>The axes that follow the pointer.</summary>
    public enum Modes { Vertical = 1, Horizontal = 2, Both = 3 }

    internal Modes mode = Modes.Both;
    internal RectTransform? icon;
    internal float sensibility = 1f;
    internal Vector2 _dragArea;
    internal bool _dynamicCenter;
    internal Reference<float>? _horizontalOutput;
    internal Reference<float>? _verticalOutput;
    internal Vector2 startPosition;
    internal Vector2 _dragVector;
    /// <summary>
    /// Stays true for one frame after the release, so code that runs in the release frame can still
    /// tell a drag from a tap.
    /// </summary>
    internal bool beingDragged;

    public Vector2 DragVector
    {
        get => _dragVector;
        set
        {
            _dragVector = value;
            if (_horizontalOutput is not null) _horizontalOutput.Value = value.X;
            if (_verticalOutput is not null) _verticalOutput.Value = value.Y;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    public bool showHorizontalField => mode is Modes.Horizontal or Modes.Both;

    public bool showVerticalField => mode is Modes.Vertical or Modes.Both;

    /// <summary>One axis of the stick: the offset clamped to ±half and the output; a zero half gives 0, not NaN.</summary>
    public static (float offset, float output) Axis(float delta, float half, float sensibility)
    {
        // Written as a negation so that a NaN half is caught as well as zero and negative ones.
        if (!(half > 0f)) return (0f, 0f);
        // With half 100 and sensibility 1, a delta of 150 gives (100, 1); with sensibility 2, a
        // delta of -50 gives (-50, -1).
        float d = Math.Clamp(delta, -half, half);
        return (d, sensibility * d / half);
    }

    public void OnPointerDown(PointerEventData eventData)
        => startPosition = _dynamicCenter ? eventData.Position : To2(ChildPicking.RectCentre(RectTransform));

    public void OnDrag(PointerEventData eventData)
    {
        beingDragged = true;
        var scale = Transform.LossyScale;
        var p = eventData.Position;
        // The drag area is in local units and the pointer is not, hence the scale. An axis the
        // mode leaves out is written as 0, not left alone.
        var (dx, ox) = mode == Modes.Vertical ? (0f, 0f) : Axis(p.X - startPosition.X, _dragArea.X / 2f * scale.X, sensibility);
        var (dy, oy) = mode == Modes.Horizontal ? (0f, 0f) : Axis(p.Y - startPosition.Y, _dragArea.Y / 2f * scale.Y, sensibility);
        DragVector = new Vector2(ox, oy);
        // The offset goes back to local units. For a drag area 200 wide at scale 2, half is 200,
        // so a pointer 100 to the right outputs 0.5 and moves the knob by 50.
        if (icon is not null) icon.AnchoredPosition = new Vector2(scale.X != 0f ? dx / scale.X : 0f, scale.Y != 0f ? dy / scale.Y : 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        DragVector = Vector2.Zero;
        if (icon is not null) icon.AnchoredPosition = Vector2.Zero;
        StartCoroutine(EndDragNextFrame());
    }

    private IEnumerator EndDragNextFrame()
    {
        yield return null;
        beingDragged = false;
    }

    public void OnPointerClick(PointerEventData eventData) => eventData.Use();

    private static Vector2 To2(Vector3 v) => new(v.X, v.Y);
}
