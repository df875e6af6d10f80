using Platform.Input;
using Platform.Testing;
using Platform.UI;

namespace Quillmar.Tests.Utilities.UI;

/// <summary>A test world with a 1280 × 720 screen, an event system and one pixel-sized canvas, plus pointer helpers.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig()
    {
        World = new TestWorld();
        Screen.SetSize(1280, 720);
        Events = DefaultControls.CreateEventSystem();
        Canvas = DefaultControls.CreateCanvas("Test Canvas");
    }

    public TestWorld World { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => (RectTransform)Canvas.Transform;

    /// <summary>A rect of the given size whose centre sits at a canvas point (pixels from the bottom-left).</summary>
    public RectTransform Rect(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rt = DefaultControls.CreateRect(name, parent ?? Root, size);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = centre;
        return rt;
    }

    public static Vector2 Centre(RectTransform rt)
    {
        var c = ChildPicking.RectCentre(rt);
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Moves the mouse to a canvas point (y up) and runs a frame.</summary>
    public void MoveTo(Vector2 canvasPoint)
    {
        World.Mouse.SetPosition(new Vector2(canvasPoint.X, Screen.Height - canvasPoint.Y));
        World.Step();
    }

    public void Press(Vector2 canvasPoint)
    {
        MoveTo(canvasPoint);
        World.Mouse.SetButton(MouseButton.Left, true);
        World.Step();
    }

    public void Release()
    {
        World.Mouse.SetButton(MouseButton.Left, false);
        World.Step();
    }

    public void Click(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release();
    }

    public void Dispose() => World.Dispose();
}
