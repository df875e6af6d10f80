namespace Platform.Input.Actions;

/// <summary>A named control scheme: the binding group it selects and the device paths it needs.</summary>
public sealed class InputControlScheme
{
    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<string> devicePaths)
    {
        Name = name;
        BindingGroup = bindingGroup;
        DevicePaths = devicePaths;
    }

    public string Name { get; }
    public string BindingGroup { get; }
    /// <summary>Device paths such as "&lt;Keyboard&gt;" that the scheme asks for.</summary>
    public IReadOnlyList<string> DevicePaths { get; }

    public override string ToString() => Name;
}
