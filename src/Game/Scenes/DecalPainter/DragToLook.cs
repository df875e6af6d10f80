using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>Dragging on the view (behind the panels) turns the painter's camera, as the look stick does.</summary>
public sealed class DragToLook : Behaviour, IDragHandler
{
    internal Transform? _camera;
    /// <summary>Degrees per pixel dragged.</summary>
    internal float _degreesPerPixel = 0.25f;

    public void OnDrag(PointerEventData eventData) => Look(eventData.Delta);

    /// <summary>Pointer deltas count up the screen: dragging up tilts the view up, dragging right turns it right.</summary>
    public void Look(Vector2 delta)
    {
        if (_camera is null) return;
        var euler = _camera.EulerAngles;
        _camera.EulerAngles = new Vector3(euler.X - delta.Y * _degreesPerPixel, euler.Y + delta.X * _degreesPerPixel, euler.Z);
    }
}
