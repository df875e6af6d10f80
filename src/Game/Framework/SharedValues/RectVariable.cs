using Platform.SharedValues;

/// <summary>A shared rectangle without change events.</summary>
public sealed class RectVariable : PlainVariable<Rect>
{
}
