using Platform.Input;

namespace Quillmar.Scenes;

/// <summary>Goes back to the garage on Backspace or the gamepad's back button (East in the menus, Select where East is the horn).</summary>
public sealed class BackToGarage : Behaviour
{
    internal GamepadButton _gamepadButton = GamepadButton.East;

    protected internal override void Update()
    {
        bool key = Keyboard.Current?.WasPressedThisFrame(Key.Backspace) == true;
        bool pad = InputSystem.CurrentGamepad?.WasPressedThisFrame(_gamepadButton) == true;
        if (key || pad) Go();
    }

    public static void Go() => SceneManager.LoadScene(GarageScene.Name);
}
