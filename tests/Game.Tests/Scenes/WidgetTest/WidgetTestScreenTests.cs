/*
 * Builds the widget test screen and works its controls through simulated gamepad and mouse input,
 * reading the effect from the status line and the widgets. Tap and Click press and release with
 * world steps between, so the steps of one test depend on the selection and state left by those
 * before.
 */
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes.WidgetTest;

namespace Quillmar.Tests.Scenes;

public sealed class WidgetTestScreenTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Single makes a missing or repeated object name fail here.
    /// </summary>
    private T Find<T>(string name) where T : Component
        => Object.FindObjectsByType<T>().Single(c => c.Name == name);

    private void Click(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 lie diagonally, so their mean is the centre. The mouse counts y from the
        // other edge: on a 1080 high screen a centre at y 300 is clicked at 780.
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        _world.Mouse.SetPosition(new Vector2(centre.X, Screen.Height - centre.Y));
        _world.Step();
        _world.Mouse.SetButton(MouseButton.Left, true);
        // The press needs a step of its own before the release, or no frame would see the button
        // down.
        _world.Step();
        _world.Mouse.SetButton(MouseButton.Left, false);
        _world.Step();
    }

    private void Tap(GamepadButton button)
    {
        _world.Gamepad.SetButton(button, true);
        _world.Step();
        _world.Gamepad.SetButton(button, false);
        _world.Step();
    }

    [Fact]
    public void TheScreenShowsEveryControlAndReactsToThem()
    {
        Screen.SetSize(1920, 1080);
        WidgetTestScreen.Build();
        _world.Step();
        var status = Find<Text>("Status");

        // The pad starts on the button; down reaches the toggle, south flips it.
        Tap(GamepadButton.DpadDown);
        Assert.Same(Find<Toggle>("Toggle").GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Tap(GamepadButton.South);
        Assert.Equal("Headlights off.", status.Value);

        var slider = Find<Slider>("Slider");
        // Selecting the slider first makes the pad's right press change its value.
        slider.Select();
        Tap(GamepadButton.DpadRight);
        Assert.Equal(41f, slider.Value);
        Assert.Equal("41", Find<Text>("Slider Value").Value);

        Click(Find<Button>("Button").RectTransform);
        Assert.Equal("Button pressed 1 time.", status.Value);

        var list = Find<ScrollRect>("Results");
        Assert.Equal(30, list.Content!.ChildCount);
        // The rows must overflow the viewport, otherwise there would be nothing to scroll.
        Assert.True(list.Content.Rect.height > list.Viewport!.Rect.height);
        Assert.NotEmpty(CanvasSystem.LastDrawList.TextRuns.ToArray());
    }
}
