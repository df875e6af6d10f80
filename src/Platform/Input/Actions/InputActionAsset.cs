using System.Collections;

namespace Platform.Input.Actions;

/// <summary>
/// A set of action maps read from the JSON action description ("name", "maps", "controlSchemes").
/// Every consumer builds its own asset, so enabling, masking and callbacks never leak between consumers.
/// </summary>
public sealed class InputActionAsset : Object, IInputActionCollection2
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputControlScheme> _schemes = new();
    private InputBinding? _bindingMask;
    private InputDevice[]? _devices;

    internal InputActionAsset(string name) => Name = name;

    /// <summary>Builds an asset from its JSON description; a malformed one logs one error naming source and gives an empty asset.</summary>
    public static InputActionAsset FromJson(string json, string? source = null) => InputActionAssetReader.Read(json, source);

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;
    public IReadOnlyList<InputControlScheme> ControlSchemes => _schemes;

    /// <summary>True while any action of the asset is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var map in _maps)
                if (map.Enabled) return true;
            return false;
        }
    }

    public IEnumerable<InputBinding> Bindings
    {
        get
        {
            foreach (var map in _maps)
                foreach (var binding in map.Bindings)
                    yield return binding;
        }
    }

    public InputBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            foreach (var action in this) action.ApplyMask();
        }
    }

    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value?.ToArray();
            foreach (var action in this) action.Unsettle();
        }
    }

    /// <summary>The devices the actions read: the ones set in Devices, else all attached.</summary>
    internal IReadOnlyList<InputDevice> DeviceList => _devices ?? InputSystem.Devices;

    /// <summary>The map with this name (any case) or id; null, or an ArgumentException when asked to throw.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        var id = ParseId(nameOrId);
        foreach (var map in _maps)
            if (map.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || (id is { } g && map.Id == g)) return map;
        if (throwIfNotFound)
            throw new ArgumentException($"Cannot find action map '{nameOrId}' in input actions '{Name}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>"Map/Action", "Action" (first map that has it) or an action id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        InputAction? found = null;
        int slash = actionNameOrId.IndexOf('/');
        if (slash > 0)
            found = FindActionMap(actionNameOrId[..slash])?.Lookup(actionNameOrId[(slash + 1)..]);
        if (found is null)
        {
            foreach (var map in _maps)
                if ((found = map.Lookup(actionNameOrId)) is not null) break;
        }
        if (found is null && throwIfNotFound)
            throw new ArgumentException($"Cannot find action '{actionNameOrId}' in input actions '{Name}'.", nameof(actionNameOrId));
        return found;
    }

    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        foreach (var candidate in this)
        {
            int index = candidate.FindBinding(bindingMask);
            if (index >= 0)
            {
                action = candidate;
                return index;
            }
        }
        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => action.ActionMap.Asset == this;

    public void Enable()
    {
        foreach (var map in _maps) map.Enable();
    }

    public void Disable()
    {
        foreach (var map in _maps) map.Disable();
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in _maps)
            foreach (var action in map.Actions)
                yield return action;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A destroyed asset's actions stop and stay off.</summary>
    protected override void OnDestroyAsset() => Disable();

    internal void AddMap(InputActionMap map) => _maps.Add(map);

    internal void AddControlScheme(InputControlScheme scheme) => _schemes.Add(scheme);

    /// <summary>The GUID in text with or without braces, else null.</summary>
    internal static Guid? ParseId(string text) => Guid.TryParse(text, out var id) ? id : null;
}
