namespace Platform.Events;

/// <summary>An event with two arguments that scenes wire and code listens to.</summary>
[Serializable]
public class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        var listeners = Listeners(out var targets);
        for (int i = 0; i < listeners.Length; i++)
        {
            if (Muted(targets[i])) continue;
            try { listeners[i](arg1, arg2); }
            catch (Exception e) { Report(e); }
        }
    }
}
