using Platform.Events;

/// <summary>Leaves the editor only when nothing is unsaved; else asks for saving first.</summary>
public sealed class LeaveLiveryScene : Behaviour
{
    internal GameEvent _onExit = new();
    internal GameEvent _needsSaving = new();
    internal LiverySaver? _saver;

    public void Exit()
    {
        var saver = _saver ?? FindFirstObjectByType<LiverySaver>();
        if (saver is null || !saver.NeedsSaving())
        {
            _onExit.Invoke();
            return;
        }
        _needsSaving.Invoke();
    }
}
