using System.Collections;
using Platform.Core;

namespace Platform.Input.Actions;

/// <summary>Base of the typed action wrappers: one private copy of an asset, with the collection operations forwarded to it.</summary>
public abstract class InputActionWrapper : IInputActionCollection2, IDisposable
{
    protected InputActionWrapper(InputActionAsset asset) => this.asset = asset;

    /// <summary>The text of an action description embedded in the owner's assembly; a lost resource is a build fault and throws.</summary>
    protected static string ReadEmbeddedDescription(Type owner, string resource)
    {
        using var stream = owner.Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The build lost the embedded '{resource}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public InputActionAsset asset { get; }

    public IEnumerable<InputBinding> bindings => asset.Bindings;
    IEnumerable<InputBinding> IInputActionCollection2.Bindings => bindings;

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    InputBinding? IInputActionCollection.BindingMask
    {
        get => bindingMask;
        set => bindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    IReadOnlyList<InputDevice>? IInputActionCollection.Devices
    {
        get => devices;
        set => devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;
    IReadOnlyList<InputControlScheme> IInputActionCollection.ControlSchemes => controlSchemes;

    public bool Contains(InputAction action) => asset.Contains(action);

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Destroys the asset at once, so its actions stop before the next input update.</summary>
    public void Dispose() => Object.DestroyImmediate(asset);
}
