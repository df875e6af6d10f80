using System.Text.Json;
using Platform.Preferences;
using Platform.SharedValues;

/// <summary>The preference store on the platform's stored preferences; every change is on disk before the call returns.</summary>
[ExecutionOrder(-100)]
public sealed class DefaultPreferenceManager : Behaviour, IPreferenceManager
{
    static DefaultPreferenceManager() => EngineLoop.AddResetHook(() => IPreferenceManager.Instance = null);

    internal Reference<string> _prefix = new("");

    public string Prefix
    {
        get => _prefix.Value ?? "";
        set => _prefix.Value = value;
    }

    protected internal override void Awake() => IPreferenceManager.Instance = this;

    private string FullKey(string key) => Prefix + "_" + key;

    public void Set<T>(string key, T value)
    {
        PlayerPreferences.SetString(FullKey(key), Json.Serialize(value));
        PlayerPreferences.Save();
    }

    public T Get<T>(string key, T defaultValue)
    {
        var fullKey = FullKey(key);
        string text;
        if (!PlayerPreferences.HasKey(fullKey))
        {
            text = Json.Serialize(defaultValue);
        }
        else
        {
            // A number typed into the file by hand is not one of our entries; say so rather than quietly use the default.
            text = PlayerPreferences.GetString(fullKey, null!)
                   ?? throw new JsonException($"Preference '{fullKey}' in '{PlayerPreferences.FilePath}' is not a text entry.");
        }
        try
        {
            return Json.Deserialize<T>(text)!;
        }
        catch (JsonException e)
        {
            throw new JsonException($"Preference '{fullKey}' in '{PlayerPreferences.FilePath}' does not read as {typeof(T).Name}: {e.Message}", e);
        }
    }

    // Deletes are written at once too, so a removed entry cannot come back after a crash.
    public void DeleteKey(string key)
    {
        PlayerPreferences.DeleteKey(FullKey(key));
        PlayerPreferences.Save();
    }

    public void DeleteAll()
    {
        PlayerPreferences.DeleteAll();
        PlayerPreferences.Save();
    }

    protected internal override void OnApplicationPause(bool paused) => PlayerPreferences.Save();
}
