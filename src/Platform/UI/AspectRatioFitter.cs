/*
 * Resizes a RectTransform to a width-to-height ratio, taking the size from one of its own sides or
 * from its parent. Property changes, enabling and the vertical layout pass all end in UpdateRect.
 * CanvasSystem.UpdateLayout also calls UpdateAll after pending rebuilds, so enabled fitters follow
 * sizes that changed without notifying them.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Keeps its rect at an aspect ratio: one side drives the other, or it fits inside or covers its parent.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    private static readonly List<AspectRatioFitter> s_enabled = new();

    static AspectRatioFitter() => EngineLoop.AddResetHook(() => s_enabled.Clear());

    /// <summary>How the ratio is kept.</summary>
    public enum AspectMode { None = 0, WidthControlsHeight = 1, HeightControlsWidth = 2, FitInParent = 3, EnvelopeParent = 4 }

    private AspectMode _mode;
    private float _aspectRatio = 1f;

    public AspectMode Mode { get => _mode; set { if (_mode != value) { _mode = value; UpdateRect(); } } }

    /// <summary>Width divided by height.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        // The positive lower bound keeps UpdateRect's divisions by the ratio away from zero.
        set { float v = Math.Clamp(value, 0.001f, 1000f); if (_aspectRatio != v) { _aspectRatio = v; UpdateRect(); } }
    }

    public void SetLayoutHorizontal() { }
    public void SetLayoutVertical() => UpdateRect();

    internal static void UpdateAll()
    {
        for (int i = 0; i < s_enabled.Count; i++) s_enabled[i].UpdateRect();
    }

    private void UpdateRect()
    {
        // Setters may run while disabled; the stored values then take effect through OnEnable.
        if (!IsActiveAndEnabled) return;
        var rt = (RectTransform)Transform;
        switch (_mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.Rect.width / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.Rect.height * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (rt.Parent is not RectTransform parent) break;
                var ps = parent.Rect.size;
                // An empty parent leaves the rect as it was.
                if (ps.X <= 0f || ps.Y <= 0f) break;
                var size = new Vector2(ps.X, ps.X / _aspectRatio);
                bool tooTall = size.Y > ps.Y;
                // Parent 200x100, ratio 1: the width-based 200x200 is too tall, so fitting
                // switches to 100x100 while enveloping keeps it. At ratio 4, 200x50 fits, and
                // enveloping switches to 400x100.
                if (tooTall == (_mode == AspectMode.FitInParent)) size = new Vector2(ps.Y * _aspectRatio, ps.Y);
                // With anchors stretched to the parent's corners, size is given as the difference
                // from the parent's.
                rt.SetAll(Vector2.Zero, Vector2.One, rt.Pivot, size - ps, Vector2.Zero);
                break;
            }
        }
    }

    protected internal override void OnEnable()
    {
        s_enabled.Add(this);
        UpdateRect();
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);
}
