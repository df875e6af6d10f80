using Platform.Preferences;

/// <summary>Debug aid: shows the game time stored by the previous run and keeps storing the current one.</summary>
public sealed class TestTimePreference : Behaviour
{
    private const string Key = "test_time";

    protected internal override void Start() => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Test Time: {0}", PlayerPreferences.GetFloat(Key, 0f)));

    protected internal override void Update() => PlayerPreferences.SetFloat(Key, Time.CurrentTime);
}
