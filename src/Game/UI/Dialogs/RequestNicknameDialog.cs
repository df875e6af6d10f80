using Platform.Events;
using Platform.SharedValues;

/// <summary>Opens the nickname dialog when the screen starts for a player who has no nickname yet.</summary>
public sealed class RequestNicknameDialog : Behaviour
{
    internal Reference<string> _displayName = new("");
    internal GameEvent _onRequest = new();

    // A name of blanks shows as nothing above the car, so it counts as none.
    protected internal override void Start()
    {
        if (string.IsNullOrWhiteSpace(_displayName.Value)) _onRequest.Invoke();
    }
}
