using Platform.Events;

/// <summary>Tells the scene the app's version text, "v" and the version.</summary>
public sealed class GameVersion : Behaviour
{
    internal GameEvent<string> _onChanged = new();

    protected internal override void Start() => _onChanged.Invoke("v" + Application.Version);
}
