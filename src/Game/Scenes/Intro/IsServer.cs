using Platform.Events;

/// <summary>Tells the first scene whether it runs as the dedicated server.</summary>
public sealed class IsServer : Behaviour
{
    internal GameEvent _isServer = new();
    internal GameEvent _notServer = new();

    protected internal override void Start()
    {
        if (Application.IsServer) _isServer.Invoke();
        else _notServer.Invoke();
    }
}
