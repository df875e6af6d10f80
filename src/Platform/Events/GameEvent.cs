namespace Platform.Events;

/// <summary>An event that scenes wire and code listens to.</summary>
[Serializable]
public class GameEvent : GameEventBase<Action>
{
    public void Invoke()
    {
        var listeners = Listeners(out var targets);
        for (int i = 0; i < listeners.Length; i++)
        {
            if (Muted(targets[i])) continue;
            try { listeners[i](); }
            catch (Exception e) { Report(e); }
        }
    }
}
