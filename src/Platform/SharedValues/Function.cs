namespace Platform.SharedValues;

/// <summary>A shared function asset that turns a value into a result.</summary>
public abstract class Function<T, TResult> : SharedAsset
{
    public abstract TResult Call(T value);
}
