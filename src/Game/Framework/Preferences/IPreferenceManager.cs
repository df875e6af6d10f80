/// <summary>The app's one key-value store: every value is kept as its JSON text under the prefix, "_" and the key.</summary>
public interface IPreferenceManager
{
    /// <summary>The store that woke last; nothing until a store has woken.</summary>
    public static IPreferenceManager? Instance { get; internal set; }

    string Prefix { get; set; }

    void Set<T>(string key, T value);

    /// <summary>The stored value, or defaultValue when nothing is stored under the key; throws when the entry does not read as T.</summary>
    T Get<T>(string key, T defaultValue);

    void DeleteKey(string key);

    void DeleteAll();
}
