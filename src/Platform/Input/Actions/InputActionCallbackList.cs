using System.Collections;

namespace Platform.Input.Actions;

/// <summary>
/// The callback receivers of one action map of a typed wrapper: each receiver's method for an action is subscribed to
/// that action's started, performed and canceled notifications. Built once per wrapper with the map's actions in
/// their asset order, each paired with the receiver method that hears it.
/// </summary>
public sealed class InputActionCallbackList<TReceiver> : IReadOnlyList<TReceiver> where TReceiver : class
{
    private readonly List<TReceiver> _receivers = new();
    private readonly InputAction[] _actions;
    private readonly Func<TReceiver, Action<InputAction.CallbackContext>>[] _methods;

    /// <summary>Pairs each action with the receiver method for it; a null action is a programming error.</summary>
    public InputActionCallbackList(params (InputAction Action, Func<TReceiver, Action<InputAction.CallbackContext>> Method)[] routes)
    {
        _actions = new InputAction[routes.Length];
        _methods = new Func<TReceiver, Action<InputAction.CallbackContext>>[routes.Length];
        for (int i = 0; i < routes.Length; i++)
        {
            _actions[i] = routes[i].Action ?? throw new ArgumentNullException(nameof(routes), $"Route {i} has no action.");
            _methods[i] = routes[i].Method ?? throw new ArgumentNullException(nameof(routes), $"Route {i} has no method.");
        }
    }

    public int Count => _receivers.Count;

    public TReceiver this[int index] => _receivers[index];

    /// <summary>Lists the receiver and subscribes it to every action's three notifications; an empty or listed receiver is ignored.</summary>
    public void Add(TReceiver? receiver)
    {
        if (receiver is null || _receivers.Contains(receiver)) return;
        _receivers.Add(receiver);
        for (int i = 0; i < _actions.Length; i++)
        {
            var method = _methods[i](receiver);
            _actions[i].Started += method;
            _actions[i].Performed += method;
            _actions[i].Canceled += method;
        }
    }

    /// <summary>Unsubscribes the receiver from every action's three notifications; the list is left as it is.</summary>
    public void Unregister(TReceiver receiver)
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            // A fresh delegate over the same receiver and method compares equal, so it finds the one subscribed.
            var method = _methods[i](receiver);
            _actions[i].Started -= method;
            _actions[i].Performed -= method;
            _actions[i].Canceled -= method;
        }
    }

    /// <summary>Unsubscribes and unlists a receiver that was listed; any other is ignored.</summary>
    public void Remove(TReceiver receiver)
    {
        if (_receivers.Remove(receiver)) Unregister(receiver);
    }

    /// <summary>Unsubscribes and unlists every receiver, then adds this one.</summary>
    public void Set(TReceiver? receiver)
    {
        foreach (var listed in _receivers) Unregister(listed);
        _receivers.Clear();
        Add(receiver);
    }

    public IEnumerator<TReceiver> GetEnumerator() => _receivers.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
