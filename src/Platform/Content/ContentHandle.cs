using Platform.Core;

namespace Platform.Content;

/// <summary>A running or finished content operation; yield it from a routine to wait for it.</summary>
public class ContentHandle : CustomYieldInstruction
{
    private Action<ContentHandle>? _completed;
    private Action? _onRelease;
    internal Func<float>? PercentSource;
    internal Func<DownloadStatus>? DownloadSource;

    internal ContentHandle(string description) => Description = description;

    /// <summary>What the operation does, for log lines.</summary>
    public string Description { get; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    public ContentStatus Status { get; private set; }
    public bool IsDone => Status != ContentStatus.None;
    /// <summary>Why the operation failed; empty otherwise.</summary>
    public string FailureMessage { get; private set; } = "";

    /// <summary>0..1; 1 once done.</summary>
    public float PercentComplete => IsDone ? 1f : Math.Clamp(PercentSource?.Invoke() ?? 0f, 0f, 1f);

    /// <summary>The bytes this operation has to fetch and has fetched; zeros for operations that fetch nothing.</summary>
    public DownloadStatus GetDownloadStatus() => DownloadSource?.Invoke() ?? new DownloadStatus(0, 0, IsDone);

    public override bool KeepWaiting => IsValid && !IsDone;

    /// <summary>Raised once when the operation ends; a handler added afterwards runs at once.</summary>
    public event Action<ContentHandle> Completed
    {
        add
        {
            if (IsDone) { Guard(value); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Gives back what the operation holds (a loaded asset, an instance); the handle becomes invalid.</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        var release = _onRelease;
        _onRelease = null;
        release?.Invoke();
    }

    internal void OnRelease(Action action) => _onRelease += action;

    internal void Succeed()
    {
        if (IsDone) return;
        Status = ContentStatus.Succeeded;
        RaiseCompleted();
    }

    internal void Fail(string message)
    {
        if (IsDone) return;
        Status = ContentStatus.Failed;
        FailureMessage = message;
        Log.Error(message);
        RaiseCompleted();
    }

    private void RaiseCompleted()
    {
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<ContentHandle> h in handlers.GetInvocationList()) Guard(h);
    }

    private void Guard(Action<ContentHandle> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    public override string ToString() => $"{Description} ({Status})";
}
