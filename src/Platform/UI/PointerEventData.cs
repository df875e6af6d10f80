using Platform.Core;

namespace Platform.UI;

/// <summary>
/// One pointer's state for the events it causes: position (canvas space, y up), press, drag and hover objects.
/// Pointer ids are never −1, so code may use −1 for "no pointer"; the mouse buttons have the ids below, touches 0 and up.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>The button a mouse event comes from.</summary>
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public const int MouseLeftId = -2;
    public const int MouseRightId = -3;
    public const int MouseMiddleId = -4;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; } = MouseLeftId;
    public InputButton Button { get; set; }

    /// <summary>Position in canvas space: pixels from the bottom-left of the screen.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Wheel movement this frame in notches (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object the pointer is over (the topmost with an enter handler up its hierarchy).</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (the one with a down or click handler).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object directly under the pointer when it was pressed.</summary>
    public GameObject? RawPointerPress { get; set; }
    /// <summary>The object that receives drag events; a begin-drag handler may hand the drag to another object by setting it.</summary>
    public GameObject? PointerDrag { get; set; }
    /// <summary>The object that got the last click.</summary>
    public GameObject? PointerClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Every object the pointer is inside, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}";
}
