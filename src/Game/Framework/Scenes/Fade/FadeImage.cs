using Platform.UI;

namespace Quillmar.Utilities;

/// <summary>The black full-screen image of a fade, on an overlay canvas that takes the pointer until the fade-out is half done.</summary>
public sealed class FadeImage : Behaviour
{
    private Image? _image;
    private GraphicRaycaster? _raycaster;
    private float _alpha;

    /// <summary>Opacity of the black, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            if (_image is not null) _image.Color = new Color(0f, 0f, 0f, _alpha);
        }
    }

    /// <summary>Whether the black is drawn (a loading scene shows through while it is not).</summary>
    public bool Shown
    {
        get => _image is { Enabled: true };
        set { if (_image is not null) _image.Enabled = value; }
    }

    /// <summary>True while the overlay takes pointer input; cleared for good by removing its raycaster.</summary>
    public bool BlocksInput
    {
        get => _raycaster is not null && Object.Exists(_raycaster);
        set
        {
            if (value || _raycaster is null) return;
            Object.DestroyImmediate(_raycaster);
            _raycaster = null;
        }
    }

    /// <summary>The overlay canvas the image sits on.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Builds on owner an overlay canvas with a raycaster and a scaler, and its "FadeImage" child filling it, black and clear.</summary>
    internal static FadeImage Create(GameObject owner, int sortingOrder)
    {
        var canvas = owner.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        var raycaster = owner.AddComponent<GraphicRaycaster>();
        owner.AddComponent<CanvasScaler>();

        var child = new GameObject("FadeImage", typeof(RectTransform));
        var rect = (RectTransform)child.Transform;
        rect.SetParent(owner.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = child.AddComponent<Image>();
        var fade = child.AddComponent<FadeImage>();
        fade._image = image;
        fade._raycaster = raycaster;
        fade.Canvas = canvas;
        fade.Alpha = 0f;
        return fade;
    }
}
