namespace Platform.SharedValues;

/// <summary>A new value and the value it replaced.</summary>
public readonly record struct ValuePair<T>(T Item1, T Item2)
{
    public T New => Item1;
    public T Previous => Item2;
}
