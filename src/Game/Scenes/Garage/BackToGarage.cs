using Platform.Input;

namespace Quillmar.Scenes;

/// <summary>Goes back to the garage on Backspace or the gamepad's back button (East in the menus, Select where East is the horn).</summary>
public sealed class BackToGarage : Behaviour
{
    // Null where every pad button already has a job in the scene: the pause menu's scene list still leads back.
    internal GamepadButton? _gamepadButton = GamepadButton.East;

    protected internal override void Update()
    {
        bool key = Keyboard.Current?.WasPressedThisFrame(Key.Backspace) == true;
        bool pad = _gamepadButton is { } button && InputSystem.CurrentGamepad?.WasPressedThisFrame(button) == true;
        if (key || pad) Go();
    }

    public static void Go() => SceneManager.LoadScene(GarageScene.Name);
}
