using Platform.Input;
using Platform.UI;

namespace Quillmar.Vehicles;

/// <summary>
/// The in-game debug overlay: value graphs, probes and bounds drawn over the game while debug drawing is on
/// (off by default; F3 switches it). It gathers the frame's drawing after every other late update.
/// </summary>
[ExecutionOrder(30000)]
public sealed class DebugOverlay : Behaviour
{
    internal DebugOverlayGraphic? _graphic;
    internal RectTransform? _labels;
    private readonly List<Text> _labelPool = new();
    private bool _drewLastFrame;

    /// <summary>Whether the overlay shows.</summary>
    public bool Visible
    {
        get => DebugDraw.Enabled;
        set => DebugDraw.Enabled = value;
    }

    public void Toggle() => Visible = !Visible;

    /// <summary>Builds the overlay: a canvas above everything with one full-screen graphic and a layer of labels.</summary>
    public static DebugOverlay Create()
    {
        var canvas = DefaultControls.CreateCanvas("Debug Overlay", 1000);
        var rect = DefaultControls.CreateRect("Debug Drawing", canvas.Transform, Vector2.Zero);
        Stretch(rect);
        var graphic = rect.GameObject.AddComponent<DebugOverlayGraphic>();
        graphic.RaycastTarget = false;
        var labels = DefaultControls.CreateRect("Debug Labels", canvas.Transform, Vector2.Zero);
        Stretch(labels);
        var overlay = canvas.GameObject.AddComponent<DebugOverlay>();
        overlay._graphic = graphic;
        overlay._labels = labels;
        return overlay;
    }

    private static void Stretch(RectTransform r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void Update()
    {
        if (Keyboard.Current is { } keyboard && keyboard.WasPressedThisFrame(DebugDraw.ToggleKey)) Toggle();
    }

    protected internal override void LateUpdate()
    {
        DebugDraw.BeginFrame();
        // While it is off the overlay is left alone, once it has been cleared.
        if (!DebugDraw.Enabled && !_drewLastFrame) return;
        _drewLastFrame = DebugDraw.Enabled;
        _graphic?.SetVerticesDirty();
        if (_labels is null) return;
        var labels = DebugDraw.Labels;
        float scale = _graphic?.Canvas?.ScaleFactor ?? 1f;
        for (int i = 0; i < labels.Count; i++)
        {
            if (i == _labelPool.Count)
            {
                var t = DefaultControls.CreateText(_labels, "", 14, Vector2.One, "Label");
                t.RaycastTarget = false;
                var r = t.RectTransform;
                r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
                r.Pivot = new Vector2(0f, 1f);
                _labelPool.Add(t);
            }
            var l = labels[i];
            var text = _labelPool[i];
            text.GameObject.SetActive(true);
            text.Value = l.Text;
            text.FontSize = l.FontSize;
            text.Color = l.Color;
            text.RectTransform.SizeDelta = l.Size / scale;
            text.RectTransform.AnchoredPosition = new Vector2(l.Position.X / scale, -l.Position.Y / scale);
        }
        for (int i = labels.Count; i < _labelPool.Count; i++)
            if (_labelPool[i].GameObject.ActiveSelf) _labelPool[i].GameObject.SetActive(false);
    }
}
