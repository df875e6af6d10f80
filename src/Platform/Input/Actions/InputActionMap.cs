using System.Collections;

namespace Platform.Input.Actions;

/// <summary>A named group of actions of an asset, enabled and disabled together.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> _actions = new();
    private readonly List<InputBinding> _bindings = new();
    private int _enabledActions;

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public string Name { get; }
    public Guid Id { get; }
    public InputActionAsset Asset { get; }
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Every binding of the map in asset order.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled => _enabledActions > 0;

    public void Enable()
    {
        foreach (var action in _actions) action.Enable();
    }

    public void Disable()
    {
        foreach (var action in _actions) action.Disable();
    }

    /// <summary>The action with this name (any case) or id; null, or an ArgumentException when asked to throw.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        var found = Lookup(actionNameOrId);
        if (found is null && throwIfNotFound)
            throw new ArgumentException($"Cannot find action '{actionNameOrId}' in map '{Name}' of input actions '{Asset.Name}'.", nameof(actionNameOrId));
        return found;
    }

    internal InputAction? Lookup(string nameOrId)
    {
        var id = InputActionAsset.ParseId(nameOrId);
        foreach (var action in _actions)
            if (action.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || (id is { } g && action.Id == g)) return action;
        return null;
    }

    public bool Contains(InputAction action) => action.ActionMap == this;

    public IEnumerator<InputAction> GetEnumerator() => _actions.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => $"{Asset.Name}:{Name}";

    internal void AddAction(InputAction action) => _actions.Add(action);

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    internal void ActionEnabledChanged(bool enabled) => _enabledActions += enabled ? 1 : -1;
}
