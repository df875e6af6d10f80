using Platform.Input;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A test world with a 1280×720 screen, one canvas and an event system, and a virtual mouse that clicks in canvas space.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720)
    {
        World = new TestWorld();
        Screen.SetSize(width, height);
        Canvas = DefaultControls.CreateCanvas();
        EventSystem = DefaultControls.CreateEventSystem();
        World.Step();
    }

    public TestWorld World { get; }
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public Mouse Mouse => World.Mouse;
    public Keyboard Keyboard => World.Keyboard;
    public Gamepad Gamepad => World.Gamepad;

    public void Step(int frames = 1) => World.Steps(frames);

    /// <summary>Moves the mouse to a canvas point (y up); the device itself counts y down from the top.</summary>
    public void MoveTo(Vector2 canvasPoint)
    {
        Mouse.SetPosition(new Vector2(canvasPoint.X, Screen.Height - canvasPoint.Y));
        Step();
    }

    public void Press() { Mouse.SetButton(MouseButton.Left, true); Step(); }
    public void Release() { Mouse.SetButton(MouseButton.Left, false); Step(); }

    public void Click(Vector2 canvasPoint)
    {
        MoveTo(canvasPoint);
        Press();
        Release();
    }

    public void Click(RectTransform rect) => Click(Centre(rect));

    /// <summary>Drags from one canvas point to another in even steps, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        MoveTo(from);
        Press();
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release();
    }

    public void Tap(Key key) => World.Tap(key);

    public void Tap(GamepadButton button) => World.Tap(button);

    public void Type(string text)
    {
        Keyboard.TypeText(text);
        Step();
    }

    /// <summary>The rect's centre in canvas space.</summary>
    public static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>World corners as a rect (bottom-left, size), in canvas space.</summary>
    public static Rect WorldRect(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public void Dispose() => World.Dispose();
}
