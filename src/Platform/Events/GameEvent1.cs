namespace Platform.Events;

/// <summary>An event with one argument that scenes wire and code listens to.</summary>
[Serializable]
public class GameEvent<T> : GameEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        var listeners = Listeners(out var targets);
        for (int i = 0; i < listeners.Length; i++)
        {
            if (Muted(targets[i])) continue;
            try { listeners[i](arg); }
            catch (Exception e) { Report(e); }
        }
    }
}
