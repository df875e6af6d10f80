using Platform.Input;
using Platform.UI;
using Quillmar.Network.Link;
using Quillmar.Network.Link.UI;
using Quillmar.UI;

namespace Quillmar.Scenes;

/// <summary>
/// The chat line of the online scene: Enter (or the gamepad's right stick press) opens it, Enter sends what was typed
/// as the local player's line (leaving the field does too), Escape drops it. Escape, Start, Backspace and Select keep
/// their own meanings while the line is closed.
/// </summary>
public sealed class OnlineChatInput : Behaviour
{
    internal InputField? _input;
    private InputField? _listeningTo;
    private int _endedFrame = -1;
    private bool _release;

    protected internal override void OnEnable()
    {
        if (_input is null) return;
        _input.OnEndEdit.AddListener(OnEndEdit);
        _listeningTo = _input;
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.OnEndEdit.RemoveListener(OnEndEdit);
        _listeningTo = null;
    }

    protected internal override void Update()
    {
        if (_input is null) return;
        bool pad = Gamepad.Current?.WasPressedThisFrame(GamepadButton.RightStickPress) == true;
        if (_input.IsFocused)
        {
            // A gamepad has no letters: its button closes the line it opened.
            if (pad) _input.DeactivateInputField();
            return;
        }
        // The Enter that sent a line does not open the next one.
        if (_endedFrame == Time.FrameCount || ScreenPanel.AnyFullScreenOpen) return;
        var keys = Keyboard.Current;
        bool enter = keys is not null && (keys.WasPressedThisFrame(Key.Enter) || keys.WasPressedThisFrame(Key.NumpadEnter));
        if (enter || pad) Open();
    }

    // After every Update of the frame, so the pause menu still sees that the Escape was the field's.
    protected internal override void LateUpdate()
    {
        if (!_release) return;
        _release = false;
        if (EventSystem.Current is { } events && events.CurrentSelectedGameObject == _input?.GameObject) events.SetSelectedGameObject(null);
    }

    /// <summary>Puts the caret in the chat line.</summary>
    public void Open()
    {
        if (_input is null) return;
        ScreenCanvas.Events().SetSelectedGameObject(_input.GameObject);
        _input.ActivateInputField();
    }

    private void OnEndEdit(string text)
    {
        _endedFrame = Time.FrameCount;
        _release = true;
        if (text.Length > 0) LocalChat()?.SendChatMessage(text);
    }

    private static NetworkChat? LocalChat() => BaseNetworkManager.singleton?.Client.LocalPlayer?.GetComponent<NetworkChat>();
}
