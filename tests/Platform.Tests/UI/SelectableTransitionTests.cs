/*
 * Checks how a button shows its selection state, once by fading the tint of its target graphic and
 * once by swapping sprites. The virtual mouse moves the button through highlighted and pressed,
 * and the fade test ends by disabling it. Tints are compared only after the fade has had time to
 * finish, whereas a swapped sprite is expected straight after the frame that changes the state.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SelectableTransitionTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void TheTargetGraphicFadesToEachStatesColour()
    {
        var button = DefaultControls.CreateButton(_ui.Canvas.Transform, "b");
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(1, 1, 0, 1);
        colors.PressedColor = new Color(1, 0, 0, 1);
        colors.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        colors.FadeDuration = 0.2f;
        button.Colors = colors;
        var image = (Image)button.TargetGraphic!;

        _ui.MoveTo(UiScene.Centre(button.RectTransform));
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        // Runs for longer than the 0.2 fade, so the tint has arrived and can be compared exactly.
        _ui.World.Run(0.3f);
        Assert.Equal(new Color(1, 1, 0, 1), image.RendererColor);

        _ui.Press();
        _ui.World.Run(0.3f);
        Assert.Equal(new Color(1, 0, 0, 1), image.RendererColor);
        _ui.Release();

        // The pointer is still over the button, so the disabled state has to win over the
        // highlighted one.
        button.Interactable = false;
        _ui.World.Run(0.3f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.RendererColor);
    }

    [Fact]
    public void SpriteSwapShowsTheStateSprites()
    {
        var button = DefaultControls.CreateButton(_ui.Canvas.Transform, "b");
        var normal = new Sprite(null, new Rect(0, 0, 1, 1), name: "normal");
        var pressed = new Sprite(null, new Rect(0, 0, 1, 1), name: "pressed");
        button.Image!.Sprite = normal;
        button.Transition = Selectable.TransitionKind.SpriteSwap;
        // Only the pressed state has a sprite. After the release the button is still hovered, and
        // with no sprite for that state OverrideSprite has to give the image's own sprite again.
        button.SpriteState = new SpriteState { PressedSprite = pressed };
        _ui.MoveTo(UiScene.Centre(button.RectTransform));
        _ui.Press();
        Assert.Same(pressed, button.Image.OverrideSprite);
        _ui.Release();
        Assert.Same(normal, button.Image.OverrideSprite);
    }
}
