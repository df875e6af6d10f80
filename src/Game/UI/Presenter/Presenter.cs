using Quillmar.UI.Presenter;

namespace Quillmar.Categories.UI;

/// <summary>Hands each presented set to every view in turn and remembers earlier sets so a screen can step back.</summary>
public sealed class Presenter : Behaviour
{
    // Scene components that implement IPresenter, called in this order.
    internal Component?[] _presenters = [];
    internal readonly List<object[]> _history = new();
    internal object[]? _current;

    /// <summary>Number of earlier sets that Previous can go back to.</summary>
    public int HistoryCount => _history.Count;

    public void PresentObjects(object[] objects)
    {
        if (_current is not null) _history.Add(_current);
        PresentObjectsWithoutHistory(objects);
    }

    public void PresentObjects(Object[] objects)
    {
        var plain = new object[objects.Length];
        Array.Copy(objects, plain, objects.Length);
        PresentObjects(plain);
    }

    public void PresentObjectsWithoutHistory(object[] objects)
    {
        for (int i = 0; i < _presenters.Length; i++)
        {
            if (_presenters[i] is not IPresenter view)
            {
                Log.Error($"Presenter '{Name}': entry {i} of its views is not a view; presentation stopped there.", this);
                break;
            }
            view.BeginPresentation();
            foreach (var obj in objects) view.PresentObject(obj);
            view.EndPresentation();
        }
        _current = objects;
    }

    /// <summary>Shows the set before the current one again; there is no way forward afterwards.</summary>
    public void Previous()
    {
        if (_history.Count == 0) return;
        var last = _history[^1];
        _history.RemoveAt(_history.Count - 1);
        PresentObjectsWithoutHistory(last);
    }
}
