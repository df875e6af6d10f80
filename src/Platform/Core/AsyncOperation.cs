namespace Platform.Core;

/// <summary>A scene load or unload in progress; yield it from a routine or await its completed event.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    /// <summary>0..1; a load waiting for activation stays at 0.9.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    /// <summary>While false a finished load waits at 0.9 without activating its scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>Higher priority operations are processed first.</summary>
    public int Priority { get; set; }

    /// <summary>Raised once when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}
