using Platform.Core;

namespace Platform.UI;

/// <summary>
/// A selectable whose value runs along one axis of its rect: dragged with the left button (no drag threshold), and
/// stepped by the arrows and the d-pad along that axis, which automatic navigation then leaves to the value.
/// </summary>
public abstract class AxisSelectable : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The value; setting it clamps it and raises the widget's change event when it changes.</summary>
    public abstract float Value { get; set; }

    /// <summary>0 when the value runs along x, 1 along y.</summary>
    private protected abstract int Axis { get; }

    /// <summary>Whether the value grows right to left or top to bottom.</summary>
    private protected abstract bool Reversed { get; }

    /// <summary>How far one arrow press moves the value.</summary>
    private protected abstract float StepSize { get; }

    /// <summary>Moves the value to where the pointer is.</summary>
    private protected abstract void UpdateDrag(PointerEventData eventData);

    private protected bool MayDrag(PointerEventData eventData)
        => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left;

    /// <summary>The pointer in a rect's local plane.</summary>
    private protected static Vector2 PointerIn(RectTransform rect, PointerEventData eventData)
    {
        var local = Vector3.Transform(new Vector3(eventData.Position, 0f), rect.WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    private protected static bool PointerOnHandle(RectTransform handle, PointerEventData eventData)
        => handle.Rect.Contains(PointerIn(handle, eventData));

    /// <summary>Where the pointer is from the handle's centre, in the local plane of the area the handle moves in.</summary>
    private protected static Vector2 FromHandleCentre(RectTransform handle, RectTransform area, PointerEventData eventData)
    {
        var centre = Vector3.Transform(handle.TransformPoint(new Vector3(handle.Rect.center, 0f)), area.WorldToLocalMatrix);
        return PointerIn(area, eventData) - new Vector2(centre.X, centre.Y);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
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
                Value = reversed ? Value + StepSize : Value - StepSize;
                break;
            case MoveDirection.Right when axis == 0 && FindSelectableOnRight() is null:
                Value = reversed ? Value - StepSize : Value + StepSize;
                break;
            case MoveDirection.Up when axis == 1 && FindSelectableOnUp() is null:
                Value = reversed ? Value - StepSize : Value + StepSize;
                break;
            case MoveDirection.Down when axis == 1 && FindSelectableOnDown() is null:
                Value = reversed ? Value + StepSize : Value - StepSize;
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }

    // Along its own axis an automatically navigated widget keeps the arrows for its value.
    public override Selectable? FindSelectableOnLeft() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 0 ? null : base.FindSelectableOnLeft();
    public override Selectable? FindSelectableOnRight() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 0 ? null : base.FindSelectableOnRight();
    public override Selectable? FindSelectableOnUp() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 1 ? null : base.FindSelectableOnUp();
    public override Selectable? FindSelectableOnDown() => Navigation.NavigationMode == Navigation.Mode.Automatic && Axis == 1 ? null : base.FindSelectableOnDown();
}
