/// <summary>Blends recorded values: between two, or between the middle two of four.</summary>
public abstract class ValueInterpolate<T>
{
    public abstract T Interpolate(T prevA, T A, T B, T nextB, float t);

    public abstract T Interpolate(T A, T B, float t);
}
