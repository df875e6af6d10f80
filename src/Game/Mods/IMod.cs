/// <summary>One adjustable property of a car: a key and a typed value that its group hands out after the frame.</summary>
public interface IMod
{
    /// <summary>Raised with the mod after each change of its value that is not silent; replaced whole, so a group combines its handler with it.</summary>
    Action<IMod>? OnChanged { get; set; }

    /// <summary>The mod's place in the group tree, for display and camera selection.</summary>
    string Path { get; }

    /// <summary>The key of the mod's value in its group's dictionary.</summary>
    string Key { get; }

    /// <summary>The value untyped; the setter converts what a group delivers.</summary>
    object? BaseValue { get; set; }

    /// <summary>Decides which same-key mod supplies the value while the group holds none.</summary>
    int Priority { get; }

    /// <summary>While true, value changes do not raise <see cref="OnChanged"/>.</summary>
    bool SilentSet { set; }
}
