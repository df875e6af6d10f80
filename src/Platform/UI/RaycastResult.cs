using Platform.Core;

namespace Platform.UI;

/// <summary>One graphic under the pointer, with what orders it among the others (canvas rank, then depth; higher is on top).</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public Graphic? Graphic;
    public GraphicRaycaster? Raycaster;
    public int SortingOrder;
    /// <summary>Place of the graphic's canvas in drawing order.</summary>
    public int CanvasRank;
    /// <summary>Place of the graphic in its canvas's drawing order.</summary>
    public int Depth;
    /// <summary>Pointer position in canvas space (y up).</summary>
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    /// <summary>True when the result names an object.</summary>
    public readonly bool IsValid => GameObject is not null;

    public override readonly string ToString() => IsValid ? $"{GameObject!.Name} (order {SortingOrder}, depth {Depth})" : "none";
}
