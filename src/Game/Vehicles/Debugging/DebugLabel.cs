namespace Quillmar.Vehicles;

/// <summary>A debug text in a box given in screen pixels from the top-left.</summary>
public readonly record struct DebugLabel(string Text, Vector2 Position, Vector2 Size, int FontSize, Color Color);
