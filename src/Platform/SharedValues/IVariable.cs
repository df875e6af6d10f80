namespace Platform.SharedValues;

/// <summary>A shared variable seen without its value type, for code that handles variables of any type (persistence, tools).</summary>
public interface IVariable
{
    /// <summary>Stable id; empty when the variable is keyed by its name.</summary>
    string Id { get; }

    string Name { get; }

    /// <summary>The declared type of the value.</summary>
    Type ValueType { get; }

    /// <summary>The value as an object; writing it behaves like writing Value.</summary>
    object? UntypedValue { get; set; }

    /// <summary>Adds a listener without arguments to the change event.</summary>
    void RegisterChanged(Action listener);

    void UnregisterChanged(Action listener);
}
