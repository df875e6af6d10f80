namespace Platform.Networking;

/// <summary>A value kept alike on every peer: setting it on the writing side marks its dirty bit; the next tick sends it.</summary>
public sealed class SyncVar<T> : ISyncValue
{
    private readonly NetworkBehaviour _owner;
    private readonly int _bit;
    private T _value;

    internal SyncVar(NetworkBehaviour owner, int bit, T initial)
    {
        _owner = owner;
        _bit = bit;
        _value = initial;
    }

    /// <summary>Raised with the old and new value whenever it changes, locally or from the network.</summary>
    public event Action<T, T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            var old = _value;
            _value = value;
            _owner.SetSyncDirty(_bit);
            Changed?.Invoke(old, value);
        }
    }

    void ISyncValue.Write(NetworkWriter writer) => writer.Write(_value);

    void ISyncValue.Read(NetworkReader reader)
    {
        var value = reader.Read<T>();
        if (EqualityComparer<T>.Default.Equals(_value, value)) return;
        var old = _value;
        _value = value;
        Changed?.Invoke(old, value);
    }

    public static implicit operator T(SyncVar<T> v) => v._value;
}
