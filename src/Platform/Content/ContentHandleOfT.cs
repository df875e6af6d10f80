namespace Platform.Content;

/// <summary>A content operation with a result.</summary>
public sealed class ContentHandle<T> : ContentHandle
{
    private T? _result;

    internal ContentHandle(string description) : base(description) { }

    /// <summary>The result once succeeded; default before and on failure.</summary>
    public T? Result => IsValid ? _result : default;

    internal void Succeed(T result)
    {
        if (IsDone) return;
        _result = result;
        Succeed();
    }
}
