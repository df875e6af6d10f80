using Platform.Input;
using Quillmar.Network.Link;

namespace Quillmar.Scenes;

/// <summary>Leaves the session with Backspace or the gamepad's Select button (Escape and Start are the pause menu's): a host stops its server, a client disconnects; both return to the selection screen.</summary>
public sealed class OnlineSceneMenu : Behaviour
{
    protected internal override void Update()
    {
        // Backspace in the chat line takes back a letter; it does not leave.
        if (Platform.UI.InputField.IsTyping) return;
        bool leave = Keyboard.Current?.WasPressedThisFrame(Key.Backspace) == true || Gamepad.Current?.WasPressedThisFrame(GamepadButton.Select) == true;
        if (leave) Leave();
    }

    public static void Leave()
    {
        var m = BaseNetworkManager.singleton;
        if (m is null) { SceneManager.LoadScene(SelectorScene.Name); return; }
        if (m.mode == NetworkMode.Host) m.GetComponent<ServerManager>()?.StopHost();
        else m.GetComponent<ClientManager>()?.StopClient();
    }
}
