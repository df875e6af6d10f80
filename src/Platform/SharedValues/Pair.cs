/*
 * Groups two mutable fields; the parameterless constructor leaves both at their type's default,
 * null for reference types.
 */
namespace Platform.SharedValues;

/// <summary>A shared pair of values.</summary>
[Serializable]
public class Pair<T1, T2>
{
    public T1 Item1 = default!;
    public T2 Item2 = default!;

    public Pair() { }
    public Pair(T1 item1, T2 item2)
    {
        Item1 = item1;
        Item2 = item2;
    }
}
