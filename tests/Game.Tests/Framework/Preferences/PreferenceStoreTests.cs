/*
 * DefaultPreferenceManager is tested against the PlayerPreferences beneath it. The store writes
 * each value as JSON text under its prefix, an underscore and the key, and the tests read that raw
 * entry to pin the format. World restarts separate what reached the disk from what was only in
 * memory; a restart also ends the current store, so a new one is built when it is needed again.
 */
using System.Globalization;
using Platform.Preferences;
using Platform.SharedValues;
using Platform.Testing;

namespace Game.Tests.Utilities.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Pins the culture so that number formatting does not depend on the machine running the tests.
    /// </summary>
    public PreferenceStoreTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The prefix is assigned straight after the component is added, before any test reads or
    /// writes through the store.
    /// </summary>
    private DefaultPreferenceManager Store(string prefix = "p") => _world.Build(() =>
    {
        var store = new GameObject("Preferences").AddComponent<DefaultPreferenceManager>();
        store._prefix = new Reference<string>(prefix);
        return store;
    });

    /// <summary>
    /// A whole float keeps its decimal ("1.0"), which sets it apart from the int 5. Text is quoted
    /// and escaped even when it holds JSON itself, and é is stored unescaped.
    /// </summary>
    public static TheoryData<object?, string> StoredTexts => new()
    {
        { 5, "5" },
        { 1f, "1.0" },
        { 0.1f, "0.1" },
        { true, "true" },
        { "abc", "\"abc\"" },
        { "say \"hi\" \\ é", "\"say \\\"hi\\\" \\\\ é\"" },
        { "{\"engine\":2}", "\"{\\\"engine\\\":2}\"" },
        { null, "null" },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void AValueIsStoredAsItsCompactJsonAndReadsBackAfterARestart(object? value, string stored)
    {
        // Set is called with object as the type, so the JSON has to follow the value's runtime
        // type.
        Store().Set<object?>("k", value);

        _world.Restart();
        Assert.Equal(stored, PlayerPreferences.GetString("p_k"));
        var store = Store();
        // Get needs a static type, so each case asks for its own. Null takes the last branch,
        // where a stored null must come back as null and not as "default".
        object? read = value switch
        {
            int => store.Get("k", 0),
            float => store.Get("k", 0f),
            bool => store.Get("k", false),
            _ => store.Get<string?>("k", "default"),
        };
        Assert.Equal(value, read);
    }

    [Fact]
    public void AnEmptyPrefixStillLeadsWithTheSeparator()
    {
        Store(prefix: "").Set("cash", 10);
        Assert.Equal("10", PlayerPreferences.GetString("_cash"));
    }

    [Fact]
    public void AMissingKeyGivesTheDefaultAndReadingWritesNothing()
    {
        var store = Store();
        Assert.Equal(5, store.Get("missing", 5));
        Assert.Null(store.Get<string?>("missing", null));
        // Neither the file nor a key in memory may appear just because a default was returned.
        Assert.False(File.Exists(PlayerPreferences.FilePath));
        Assert.False(PlayerPreferences.HasKey("p_missing"));
    }

    [Fact]
    public void AnEntryThatDoesNotReadAsTheTypeThrowsNamingTheKeyAndFile()
    {
        var store = Store();
        // Written past the store: the entry is valid JSON, but it is text where a number is asked
        // for, so Get must throw instead of returning the default.
        PlayerPreferences.SetString("p_cash", "\"lots\"");
        var e = Assert.ThrowsAny<Exception>(() => store.Get("cash", 0));
        Assert.Contains("p_cash", e.Message);
        Assert.Contains(PlayerPreferences.FileName, e.Message);

        // A number typed into the file by hand is not a stored text either.
        PlayerPreferences.SetFloat("p_volume", 3f);
        e = Assert.ThrowsAny<Exception>(() => store.Get("volume", 1f));
        Assert.Contains("p_volume", e.Message);
    }

    [Fact]
    public void DeletingAKeyOrEverythingReachesTheDiskWithoutAnotherSet()
    {
        var store = Store();
        store.Set("a", 1);
        store.Set("b", 2);
        store.DeleteKey("a");

        // No Set or Save follows the deletion, so the key can only be gone if DeleteKey wrote the
        // file itself.
        _world.Restart();
        Assert.False(PlayerPreferences.HasKey("p_a"));
        Assert.Equal("2", PlayerPreferences.GetString("p_b"));

        PlayerPreferences.SetString("DisableAds", "true");
        PlayerPreferences.Save();
        // DeleteAll is not limited to the store's prefix: the unprefixed "DisableAds" entry goes
        // too.
        Store().DeleteAll();

        _world.Restart();
        Assert.Empty(PlayerPreferences.Keys);
    }

    [Fact]
    public void PausingAndResumingWriteWhatOthersStoredDirectly()
    {
        Store();
        PlayerPreferences.SetString("DisableAds", "true");
        // The value was set without Save, so it survives the restart only if the store saves on
        // pause.
        _world.Loop.NotifyPause(true);
        _world.Restart();
        Assert.Equal("true", PlayerPreferences.GetString("DisableAds"));

        Store();
        PlayerPreferences.SetFloat("test_time", 4f);
        // Resuming must save as well; no pause comes before it in this run.
        _world.Loop.NotifyPause(false);
        _world.Restart();
        Assert.Equal(4f, PlayerPreferences.GetFloat("test_time"));
    }

    [Fact]
    public void AFailedWriteKeepsThePreviousFileAndTheNextSetWritesEverything()
    {
        var store = Store();
        store.Set("cash", 100);
        Platform.Core.AtomicFile.SimulateFullDiskFor = PlayerPreferences.FilePath;
        // The failed write is logged and does not throw. The file keeps 100 while memory already
        // holds 200.
        store.Set("cash", 200);
        Assert.Contains(_world.Errors, e => e.Contains(PlayerPreferences.FileName));
        Assert.Contains("\"p_cash\":\"100\"", File.ReadAllText(PlayerPreferences.FilePath));

        Platform.Core.AtomicFile.SimulateFullDiskFor = null;
        // Saving writes all entries, so storing the nickname also brings the earlier 200 to disk.
        store.Set("nickname", "Ana");
        _world.Restart();
        Assert.Equal("200", PlayerPreferences.GetString("p_cash"));
        Assert.Equal("\"Ana\"", PlayerPreferences.GetString("p_nickname"));
    }

    [Fact]
    public void TheInstanceIsTheStoreThatWokeLastAndStaysAfterItIsDestroyed()
    {
        Assert.Null(IPreferenceManager.Instance);
        Store("first");
        var second = Store("second");
        Assert.Same(second, IPreferenceManager.Instance);
        Object.DestroyImmediate(second.GameObject);
        // Destroying the store does not clear the static reference or fall back to the first
        // store, and its Prefix can still be set.
        Assert.Same(second, IPreferenceManager.Instance);
        IPreferenceManager.Instance!.Prefix = "renamed";
        Assert.Equal("renamed", second.Prefix);
    }

    [Fact]
    public void ThePrefixFollowsASharedStringVariable()
    {
        var profile = new StringVariable("player1");
        var store = _world.Build(() =>
        {
            var s = new GameObject("Preferences").AddComponent<DefaultPreferenceManager>();
            // The reference wraps the variable and not a fixed text, so each Set uses the value
            // the variable has at that moment.
            s._prefix = new Reference<string>(profile);
            return s;
        });
        store.Set("cash", 1);
        profile.Value = "player2";
        store.Set("cash", 2);
        // Changing the profile moves nothing: the first player's entry stays under its old key.
        Assert.Equal("1", PlayerPreferences.GetString("player1_cash"));
        Assert.Equal("2", PlayerPreferences.GetString("player2_cash"));
    }

    [Fact]
    public void TheTimeProbeShowsTheLastRunsTimeAndStoresTheCurrentOneUnprefixed()
    {
        PlayerPreferences.SetFloat("test_time", 12.5f);
        // Saved explicitly, since the restart would otherwise drop the value that stands for the
        // previous run.
        PlayerPreferences.Save();
        _world.Restart();
        new GameObject("probe").AddComponent<TestTimePreference>();
        _world.Steps(10);
        Assert.Contains("Test Time: 12.5", _world.Logs.Select(l => l.Text));
        // The entry now holds the current time under the bare key, so the probe must have logged
        // the old value before overwriting it.
        Assert.Equal(Time.CurrentTime, PlayerPreferences.GetFloat("test_time"), 3);
    }
}
