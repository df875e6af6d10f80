using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>
/// The painter's own keys and pad buttons beside its input actions: N or the left stick's press changes the picture,
/// C or the right stick's press its colour, Backspace or Select leads back to the scene selection. The on-screen knobs'
/// rates turn and scale the decal; the pad steers the interface only while the pause menu is up, as the d-pad is the decal's.
/// </summary>
public sealed class PainterControls : Behaviour
{
    internal DecalDrawer? _drawer;
    internal Texture2D[] _pictures = [];
    internal float _knobTurnSpeed = 60f;
    internal float _knobScaleSpeed = 1f;
    private int _picture;
    private int _colour;

    /// <summary>The on-screen knobs' rates (0 when let go).</summary>
    public float KnobTurn { get; set; }
    public float KnobScale { get; set; }

    public void NextPicture()
    {
        if (_drawer?._renderMaterial is not { } material || _pictures.Length == 0) return;
        _picture = (_picture + 1) % _pictures.Length;
        material.MainTexture = _pictures[_picture];
    }

    public void NextColour()
    {
        if (_drawer?._renderMaterial is not { } material) return;
        _colour = (_colour + 1) % ProjectionView.Palette.Length;
        material.Color = ProjectionView.Palette[_colour];
    }

    public static void Back() => SceneManager.LoadScene(SelectorScene.Name);

    protected internal override void Update()
    {
        if (EventSystem.Current is { } events) events.SendNavigationEvents = GameShell.Menu?.IsOpen == true;
        var keys = Keyboard.Current;
        var pad = InputSystem.CurrentGamepad;
        if (keys?.WasPressedThisFrame(Key.N) == true || pad?.WasPressedThisFrame(GamepadButton.LeftStickPress) == true) NextPicture();
        if (keys?.WasPressedThisFrame(Key.C) == true || pad?.WasPressedThisFrame(GamepadButton.RightStickPress) == true) NextColour();
        if (keys?.WasPressedThisFrame(Key.Backspace) == true || pad?.WasPressedThisFrame(GamepadButton.Select) == true) Back();
        if (_drawer is null) return;
        float dt = Time.DeltaTime;
        _drawer.Rotation += KnobTurn * _knobTurnSpeed * dt;
        _drawer.Scale += new Vector2(KnobScale, KnobScale) * _knobScaleSpeed * dt;
    }
}
