namespace Platform.Input.Actions;

/// <summary>
/// One binding of an asset as described ("path", "interactions", "processors", "groups", "action", composite flags);
/// also used as a mask, where every field left empty matches anything.
/// </summary>
public readonly struct InputBinding
{
    public InputBinding(string path, string? action = null, string? groups = null, string? processors = null, string? interactions = null, string? name = null)
    {
        Path = path;
        Action = action;
        Groups = groups;
        Processors = processors;
        Interactions = interactions;
        Name = name;
    }

    /// <summary>The composite's or part's name; empty for a plain binding.</summary>
    public string? Name { get; init; }
    public Guid Id { get; init; }
    /// <summary>A control path ("&lt;Keyboard&gt;/w"), or the composite's kind ("1DAxis") on a composite.</summary>
    public string? Path { get; init; }
    public string? Interactions { get; init; }
    public string? Processors { get; init; }
    /// <summary>The control-scheme groups, separated by ';'.</summary>
    public string? Groups { get; init; }
    /// <summary>The name of the action the binding drives.</summary>
    public string? Action { get; init; }
    public bool IsComposite { get; init; }
    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that lets through only bindings in the given control-scheme group.</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>True when every field this mask sets matches binding; of several mask groups, one is enough.</summary>
    public bool Matches(in InputBinding binding)
    {
        if (!string.IsNullOrEmpty(Path) && !string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase)) return false;
        if (!string.IsNullOrEmpty(Action) && !string.Equals(Action, binding.Action, StringComparison.OrdinalIgnoreCase)) return false;
        if (!string.IsNullOrEmpty(Name) && !string.Equals(Name, binding.Name, StringComparison.OrdinalIgnoreCase)) return false;
        if (Id != Guid.Empty && Id != binding.Id) return false;
        if (!string.IsNullOrEmpty(Groups))
        {
            var theirs = (binding.Groups ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            bool any = false;
            foreach (var group in Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (Array.Exists(theirs, g => g.Equals(group, StringComparison.OrdinalIgnoreCase))) { any = true; break; }
            if (!any) return false;
        }
        return true;
    }

    public override string ToString() => IsComposite ? $"{Name}:{Path}" : IsPartOfComposite ? $"{Name}:{Path}" : Path ?? "";
}
