namespace Platform.Input.Actions;

/// <summary>An action collection that also lists its bindings and finds actions and bindings.</summary>
public interface IInputActionCollection2 : IInputActionCollection
{
    IEnumerable<InputBinding> Bindings { get; }

    /// <summary>The action named ("Map/Action" or "Action") or with the given id; null, or an ArgumentException when asked to throw.</summary>
    InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false);

    /// <summary>Index in action.Bindings of the first binding matching the mask, or -1 with action null.</summary>
    int FindBinding(InputBinding bindingMask, out InputAction? action);
}
