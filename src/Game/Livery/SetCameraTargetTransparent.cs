using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

/// <summary>A tap on the car (behind the panels) moves the orbit camera's focus onto the body where it was tapped.</summary>
public sealed class SetCameraTargetTransparent : Behaviour, IPointerClickHandler
{
    public const float MaxDistance = 100f;

    internal Transform? _target;
    internal Camera? _camera;
    internal int _layerMask = Physics.DefaultRaycastLayers;
    internal Platform.Events.GameEvent _onClicked = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        // Pointer positions count from the bottom-left; camera rays from the top-left.
        var screen = new Vector2(eventData.Position.X, Screen.Height - eventData.Position.Y);
        Tap(screen);
    }

    /// <summary>Moves the focus to the body point under the screen pixel (top-left origin), at most 100 m away.</summary>
    public void Tap(Vector2 screenPoint)
    {
        var camera = _camera ?? Camera.Main;
        if (camera is null || _target is null) return;
        // The body's mesh colliders answer rays on their triangles, so the focus lands on the paint, not the hull.
        if (Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, MaxDistance, _layerMask)) _target.Position = hit.Point;
        else Log.Error("No hit detected.");
        _onClicked.Invoke();
    }
}
