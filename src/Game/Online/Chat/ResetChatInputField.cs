using Platform.UI;

namespace Quillmar.Network.Link.UI;

/// <summary>Empties the chat input once editing ends, so the next line starts blank.</summary>
public sealed class ResetChatInputField : Behaviour
{
    internal InputField? _inputField;
    private InputField? _listeningTo;

    protected internal override void OnEnable()
    {
        if (_inputField is null) return;
        _inputField.OnEndEdit.AddListener(OnEndEdit);
        _listeningTo = _inputField;
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.OnEndEdit.RemoveListener(OnEndEdit);
        _listeningTo = null;
    }

    private void OnEndEdit(string _) => _listeningTo?.SetTextWithoutNotify("");
}
