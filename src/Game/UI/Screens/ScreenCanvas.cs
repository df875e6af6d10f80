using Platform.Rendering;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>
/// How the game's screens are laid out: a canvas scaled from a 1280 × 720 design, and the two placement helpers
/// every screen builder uses. One place, so all screens grow the same way with the window.
/// </summary>
public static class ScreenCanvas
{
    /// <summary>The size every screen is designed at, in canvas units.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>The text colour of the game's screens on their dark panels.</summary>
    public static readonly Color Light = new(0.92f, 0.94f, 0.97f, 1f);

    /// <summary>A canvas scaled with the window from the design size, with an event system in the scene (made when there is none).</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        Events();
        var canvas = DefaultControls.CreateCanvas(name, sortingOrder);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A scene that is only a screen: a camera to clear the window, and the screen the builder makes.</summary>
    public static SceneDefinition Scene(string name, int buildIndex, Func<Canvas> build) => new(name, buildIndex, _ =>
    {
        CreateSceneCamera();
        build();
    });

    /// <summary>The main camera of a scene that is only a screen: it clears the window behind the canvas.</summary>
    public static Camera CreateSceneCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f, 1f);
        return camera;
    }

    /// <summary>The event system the screens' navigation goes through; one is made when the scene has none.</summary>
    public static EventSystem Events() => Object.FindFirstObjectByType<EventSystem>() ?? DefaultControls.CreateEventSystem();

    /// <summary>Pins a rect at one anchor point with a pivot and an offset from that anchor.</summary>
    public static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
    }

    /// <summary>The height a layout group gives the rect.</summary>
    public static void Height(RectTransform rt, float height)
        => rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
}
