using Platform.Rendering;

/// <summary>One library entry: its key, its picture and the add data that creates a layer from it.</summary>
public readonly record struct DecalEntry(string key, Texture2D? texture, object value);
