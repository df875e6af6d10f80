using Platform.Rendering;
using Platform.UI;

/// <summary>One city's label on the screen canvas, at the city's projected point, growing in and shrinking out.</summary>
public sealed class CityLabel : Behaviour
{
    internal Text? t;
    internal Image? image;
    internal RectTransform? rect;
    internal City? city;
    internal float HideTimer;
    internal Vector3 HidePos;
    internal CanvasGroup? CG;
    internal float ZoomMult = 1f;
    internal float PopulationCuveMult = 1f;
    internal float DistanceFadeMult = 1f;

    /// <summary>The label's size now (1 full).</summary>
    public float Size { get; private set; }

    protected internal override void Update()
    {
        var manager = CityManager.instance;
        if (city is null || manager is null) return;
        CalcCurve();
        float dt = manager.settings.SpeedByDistanceFromCenter * Time.UnscaledDeltaTime;
        if (city.ToHide) HideTimer -= dt;
        else
        {
            HideTimer += dt;
            if (city.distanceToCam > manager.settings.RadiusFromCenterToShowCity) city.ToHide = true;
        }
        Size = LabelSize(ReferenceEquals(manager.SelectedCityLabel, this), ZoomMult, HideTimer, DistanceFadeMult);
        var scale = new Vector3(Size);
        if (image is not null) image.Transform.LocalScale = scale;
        if (t is not null) t.Transform.LocalScale = scale;
        if (rect is not null && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(city.Transform.Position);
            // The canvas counts y up from the bottom; the camera's screen points count it down from the top.
            rect.AnchoredPosition = new Vector2(screen.X, Screen.Height - screen.Y);
        }
        if (HideTimer < 0f)
        {
            city.ToHide = false;
            Destroy(GameObject);
        }
    }

    /// <summary>The label's scale: the selected one up to twice as large, the others smaller the farther their city.</summary>
    public static float LabelSize(bool selected, float zoomMult, float hideTimer, float distanceFadeMult)
        => selected
            ? 2f * Mathf.Clamp01(zoomMult * hideTimer)
            : Mathf.Clamp01(zoomMult * hideTimer * Math.Clamp(1f - distanceFadeMult, 0.001f, 1f));

    /// <summary>True when the mouse (screen pixels from the top-left) is within a twentieth of the screen width of the label.</summary>
    public bool Select(Vector3 mousePosition)
    {
        if (rect is null) return false;
        var canvasPoint = new Vector2(mousePosition.X, Screen.Height - mousePosition.Y);
        return Vector2.Distance(rect.AnchoredPosition, canvasPoint) < Screen.Width / 20;
    }

    /// <summary>The size factor of the camera's zoom.</summary>
    public void CalcCurve()
    {
        var globe = CameraControllerInSpace.instance;
        var manager = CityManager.instance;
        if (city is null || globe?.Pivot is null || manager is null) return;
        ZoomMult = manager.settings.CityLabelFadeByCameraZoom.Evaluate(Mathf.Clamp01(globe.Pivot.LocalScale.X - 0.12676056f));
    }
}
