/*
 * Checks that watcher components write shared variables and lists to PlayerPreferences as they
 * change and read them back after a restart. A typical test creates Assets, lets Scene build one
 * object with a DefaultPreferenceManager and the watchers, changes values, restarts the world,
 * then builds fresh assets and compares them. Stored keys are prefix, underscore, id, so prefix
 * "p" and id "cash" give p_cash. Other tests use a store that records writes, or build smaller
 * objects for the reload event, the fallback key, the any-type watcher and the settings check.
 * xUnit creates a new instance per test, so TestWorld is not shared.
 */
using System.Globalization;
using Platform.Preferences;
using Platform.SharedValues;
using Platform.Testing;

namespace Game.Tests.Utilities.Preferences;

public sealed class WatchedValuesTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Stored numbers and log texts are compared as exact strings, so a test must not start under
    /// the culture of the machine.
    /// </summary>
    public WatchedValuesTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        // xUnit calls Dispose after a failed test too, so the Turkish culture set in one test does
        // not outlive it.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _world.Dispose();
    }

    /// <summary>The assets as the app authors them; a restart makes them afresh.</summary>
    private sealed class Assets
    {
        /// <summary>
        /// The authored values differ from those the tests store, such as 500 against 1200, so a
        /// load that did nothing cannot pass for one that worked.
        /// </summary>
        public readonly IntVariable Cash = new(500) { Name = "Cash", Id = "cash" };
        public readonly FloatVariable Volume = new(0.8f) { Name = "Volume", Id = "volume" };
        public readonly BoolVariable Vibration = new(true) { Name = "Vibration", Id = "vibration" };
        public readonly StringVariable Nickname = new("Driver") { Name = "Nickname", Id = "nickname" };
        /// <summary>
        /// Has no Id, and Scene passes an empty one as well, so the key part owned_vehicles must be
        /// derived from the Name.
        /// </summary>
        public readonly ValueList<string> Owned = new() { Name = "Owned Vehicles" };
        /// <summary>
        /// Has no Id either, but Scene supplies "laps", which is used instead of anything derived
        /// from the Name.
        /// </summary>
        public readonly ValueList<float> Laps = new() { Name = "Lap Times" };
    }

    /// <summary>
    /// Closes the generic list watcher over float, so that lists of numbers are covered as well as
    /// lists of text.
    /// </summary>
    private sealed class WatchedFloatList : WatchedValueListBase<float, ValueList<float>, EventAsset<float>> { }

    /// <summary>
    /// The fields are set inside the Build callback, before the components wake, so prefix, assets
    /// and load flag are in place when loading on start runs. Whatever an asset holds at this call
    /// counts as its authored value.
    /// </summary>
    private GameObject Scene(Assets a, bool loadOnStart = true) => _world.Build(() =>
    {
        var go = new GameObject("Preferences");
        go.AddComponent<DefaultPreferenceManager>()._prefix = new Reference<string>("p");
        var ints = go.AddComponent<WatchedVariablesInt>();
        ints._variables = [a.Cash];
        ints._loadOnStart = loadOnStart;
        var floats = go.AddComponent<WatchedVariablesFloat>();
        floats._variables = [a.Volume];
        floats._loadOnStart = loadOnStart;
        var bools = go.AddComponent<WatchedVariablesBool>();
        bools._variables = [a.Vibration];
        bools._loadOnStart = loadOnStart;
        var strings = go.AddComponent<WatchedVariablesString>();
        strings._variables = [a.Nickname];
        strings._loadOnStart = loadOnStart;
        var owned = go.AddComponent<WatchedStringList>();
        owned._variables = [new("", a.Owned)];
        owned._loadOnStart = loadOnStart;
        var laps = go.AddComponent<WatchedFloatList>();
        laps._variables = [new("laps", a.Laps)];
        laps._loadOnStart = loadOnStart;
        return go;
    });

    [Fact]
    public void ValuesAndListsOfEveryKindSurviveARestartInTheirStoredForm()
    {
        var a = new Assets();
        Scene(a);
        a.Cash.Value = 1200;
        a.Volume.Value = 1f;
        a.Vibration.Value = false;
        a.Nickname.Value = "Ana \"fast\"";
        a.Owned.Add("a");
        a.Owned.Add("b");
        a.Laps.Add(61.5f);
        a.Laps.Add(60f);

        _world.Restart();
        // Entries are JSON text whatever the type of the variable: 1f is kept as 1.0 and a string
        // keeps its quotes and escapes.
        Assert.Equal("1200", PlayerPreferences.GetString("p_cash"));
        Assert.Equal("1.0", PlayerPreferences.GetString("p_volume"));
        Assert.Equal("false", PlayerPreferences.GetString("p_vibration"));
        Assert.Equal("\"Ana \\\"fast\\\"\"", PlayerPreferences.GetString("p_nickname"));
        // A list is encoded twice: first to the array ["a","b"], then that text is stored as a
        // JSON string, which is why the inner quotes are escaped.
        Assert.Equal("\"[\\\"a\\\",\\\"b\\\"]\"", PlayerPreferences.GetString("p_owned_vehicles"));
        Assert.Equal("\"[61.5,60.0]\"", PlayerPreferences.GetString("p_laps"));

        // New assets start from their authored values again, so what they hold after Scene can
        // only have come from the store.
        var b = new Assets();
        Scene(b);
        Assert.Equal(1200, b.Cash.Value);
        Assert.Equal(1f, b.Volume.Value);
        Assert.False(b.Vibration.Value);
        Assert.Equal("Ana \"fast\"", b.Nickname.Value);
        Assert.Equal(["a", "b"], b.Owned);
        Assert.Equal([61.5f, 60f], b.Laps);
        Assert.Contains("Variable owned_vehicles loaded with value [\"a\",\"b\"]", _world.Logs.Select(l => l.Text));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void NothingStoredKeepsTheAuthoredValues()
    {
        var a = new Assets();
        Scene(a);
        Assert.Equal(500, a.Cash.Value);
        Assert.Equal(0.8f, a.Volume.Value);
        Assert.True(a.Vibration.Value);
        Assert.Equal("Driver", a.Nickname.Value);
        Assert.Empty(a.Owned);
        // Building and starting the watchers must not write the authored values out; no
        // preferences file appears until something is stored.
        Assert.False(File.Exists(PlayerPreferences.FilePath));
    }

    /// <summary>
    /// Four entries are damaged in different ways while volume and nickname stay intact, which
    /// shows that one bad entry does not stop the rest from loading.
    /// </summary>
    [Fact]
    public void AHandEditedEntryIsReportedKeepsItsAuthoredValueAndTheOthersStillLoad()
    {
        var a = new Assets();
        Scene(a);
        a.Cash.Value = 900;
        a.Volume.Value = 0.25f;
        a.Nickname.Value = "Ana";
        a.Owned.Add("old");
        a.Laps.Add(50f);
        _world.Restart();

        // Valid JSON of the wrong type: a string where the int variable needs a number.
        PlayerPreferences.SetString("p_cash", "\"nine hundred\"");
        PlayerPreferences.SetFloat("p_vibration", 1f);             // a number where a text belongs
        PlayerPreferences.SetString("p_owned_vehicles", "[\"x\"]"); // an array not stored as a text
        PlayerPreferences.SetString("p_laps", "\"[1.0,\"");         // cut short
        PlayerPreferences.Save();
        _world.Restart();

        var b = new Assets();
        // Added before Scene, so it is the authored content that a failed list load must leave in
        // place.
        b.Owned.Add("kept");
        Scene(b);
        Assert.Equal(500, b.Cash.Value);
        Assert.True(b.Vibration.Value);
        Assert.Equal(["kept"], b.Owned);
        // The first number, 1.0, is readable, yet nothing of it is kept: a list loads whole or not
        // at all.
        Assert.Empty(b.Laps);
        Assert.Equal(0.25f, b.Volume.Value);
        Assert.Equal("Ana", b.Nickname.Value);
        // One line per damaged entry, naming it, and no stack traces for bad data.
        var errors = _world.Errors.ToList();
        Assert.Equal(4, errors.Count);
        foreach (var id in new[] { "cash", "vibration", "owned_vehicles", "laps" })
            Assert.Contains(errors, e => e.StartsWith("Error trying to load variable: " + id + " (", StringComparison.Ordinal));
        // The message also names the full key and the file, so that a user can find the entry to
        // repair.
        Assert.Contains(_world.Errors, e => e.Contains("p_cash") && e.Contains(PlayerPreferences.FileName));
    }

    [Fact]
    public void ClearingAListIsStoredSoTheOldItemsDoNotReturn()
    {
        var a = new Assets();
        Scene(a);
        a.Owned.Add("a");
        a.Owned.Add("b");
        a.Owned.Clear();

        _world.Restart();
        // An empty list is stored as an encoded empty array. Without that write the entry would
        // still hold a and b, and they would come back.
        Assert.Equal("\"[]\"", PlayerPreferences.GetString("p_owned_vehicles"));
        var b = new Assets();
        Scene(b);
        Assert.Empty(b.Owned);
    }

    [Fact]
    public void LoadingAListWritesNothingBack()
    {
        var a = new Assets();
        Scene(a);
        a.Owned.Add("a");
        a.Owned.Add("b");
        _world.Restart();

        var b = new Assets();
        var go = Scene(b);
        var stamp = File.GetLastWriteTimeUtc(PlayerPreferences.FilePath);
        // The file time is moved back an hour so that a save during LoadVariables would show
        // clearly, however coarse the clock of the file system is.
        File.SetLastWriteTimeUtc(PlayerPreferences.FilePath, stamp.AddHours(-1));
        go.GetComponent<WatchedStringList>()!.LoadVariables();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(PlayerPreferences.FilePath));
        // The items were loaded on start and again by the direct call, so a load replaces the
        // content; appending would give a, b, a, b.
        Assert.Equal(["a", "b"], b.Owned);
    }

    /// <summary>A store that only counts what it is asked to write.</summary>
    private sealed class CountingStore : Behaviour, IPreferenceManager
    {
        /// <summary>
        /// One entry per write in the form key=json, in order, so a test can check both the number
        /// of writes and their content.
        /// </summary>
        public readonly List<string> Writes = new();
        public string Prefix { get; set; } = "";
        public void Set<T>(string key, T value) => Writes.Add(key + "=" + Json.Serialize(value));
        /// <summary>
        /// Returning the default makes each load look as if nothing were stored, so the assets keep
        /// their values.
        /// </summary>
        public T Get<T>(string key, T defaultValue) => defaultValue;
        public void DeleteKey(string key) { }
        public void DeleteAll() { }
    }

    /// <summary>
    /// Covers the subscription through enable, disable and destroy: one write per change while
    /// enabled, none otherwise.
    /// </summary>
    [Fact]
    public void ReEnablingAWatcherStillStoresEachChangeOnceAndADisabledOneStoresNothing()
    {
        var a = new Assets();
        var (store, ints, owned) = _world.Build(() =>
        {
            var go = new GameObject("Preferences");
            var s = go.AddComponent<CountingStore>();
            var w = go.AddComponent<WatchedVariablesInt>();
            w._variables = [a.Cash];
            var l = go.AddComponent<WatchedStringList>();
            l._variables = [new("owned", a.Owned)];
            return (s, w, l);
        });
        // If disabling failed to unsubscribe, each round would leave one more listener behind and
        // a single change would be written several times.
        for (int i = 0; i < 3; i++)
        {
            ints.Enabled = false;
            owned.Enabled = false;
            ints.Enabled = true;
            owned.Enabled = true;
        }
        a.Cash.Value = 1;
        a.Owned.Add("a");
        Assert.Equal(["cash=1", "owned=\"[\\\"a\\\"]\""], store.Writes);

        ints.Enabled = false;
        owned.Enabled = false;
        a.Cash.Value = 2;
        a.Owned.Add("b");
        Assert.Equal(2, store.Writes.Count);

        // One watcher is destroyed while enabled and the other while disabled, so both ways out
        // are covered. Enabling also writes nothing for the change to 2 made in the meantime, as
        // the final count is still 2.
        ints.Enabled = true;
        Object.DestroyImmediate(ints);
        Object.DestroyImmediate(owned);
        a.Cash.Value = 3;
        a.Owned.Clear();
        Assert.Equal(2, store.Writes.Count);
    }

    [Fact]
    public void TheFallbackKeyIsTheSameOnATurkishDevice()
    {
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        var idle = new IntVariable(0) { Name = "Idle Index" };
        var items = new ValueList<string> { Name = "Installed Items" };
        _world.Build(() =>
        {
            var go = new GameObject("Preferences");
            go.AddComponent<DefaultPreferenceManager>()._prefix = new Reference<string>("p");
            go.AddComponent<WatchedVariablesInt>()._variables = [idle];
            go.AddComponent<WatchedStringList>()._variables = [new("", items)];
            return go;
        });
        idle.Value = 3;
        items.Add("I");
        Assert.Equal("3", PlayerPreferences.GetString("p_idle_index"));
        // Only the key is lower-cased; the item "I" is stored as it is.
        Assert.Equal("\"[\\\"I\\\"]\"", PlayerPreferences.GetString("p_installed_items"));
        Assert.Contains("Variable ID is empty: Idle Index, fallback ID: idle_index", _world.Warnings);
    }

    [Fact]
    public void TheReloadEventLoadsAgainAndIsLetGoWhenDisabled()
    {
        var cash = new IntVariable(0) { Id = "cash" };
        var reload = new VoidEvent();
        var watcher = _world.Build(() =>
        {
            var go = new GameObject("Preferences");
            go.AddComponent<DefaultPreferenceManager>();
            var w = go.AddComponent<WatchedVariablesInt>();
            w._variables = [cash];
            w._loadOnEvent = reload;
            return w;
        });
        // No prefix is set on this manager, which leaves just the underscore before the id. The
        // value is written after the watcher was built, so only the raised event can bring it in.
        PlayerPreferences.SetString("_cash", "77");
        reload.Raise();
        Assert.Equal(77, cash.Value);

        watcher.Enabled = false;
        // A listener left on the event would keep a disabled watcher loading.
        Assert.Equal(0, reload.ListenerCount);
    }

    /// <summary>
    /// Unlike the typed watchers, which warn and derive an id from the name, this one logs an error
    /// for a variable without Id and leaves it out.
    /// </summary>
    [Fact]
    public void TheAnyTypeWatcherKeepsAuthoredValuesLoadsTextsAndSkipsVariablesWithoutId()
    {
        var laps = new IntVariable(3) { Id = "laps" };
        var nick = new StringVariable("Driver") { Id = "nick" };
        var unnamed = new FloatVariable(2f) { Name = "No Id" };
        var all = _world.Build(() =>
        {
            var go = new GameObject("Preferences");
            go.AddComponent<DefaultPreferenceManager>();
            var w = go.AddComponent<WatchedVariables>();
            w._variables = [laps, nick, unnamed];
            w._loadOnStart = true;
            return w;
        });
        Assert.Equal(3, laps.Value);
        Assert.Equal("Driver", nick.Value);
        Assert.Contains("Variable ID is empty: No Id", _world.Errors);

        laps.Value = 5;
        nick.Value = "Ana";
        unnamed.Value = 9f;
        Assert.Equal("5", PlayerPreferences.GetString("_laps"));
        Assert.Equal("\"Ana\"", PlayerPreferences.GetString("_nick"));
        // This is the key a name-based fallback would have produced for "No Id".
        Assert.False(PlayerPreferences.HasKey("_no_id"));

        _world.Restart();
        var laps2 = new IntVariable(3) { Id = "laps" };
        var nick2 = new StringVariable("Driver") { Id = "nick" };
        _world.Build(() =>
        {
            var go = new GameObject("Preferences");
            go.AddComponent<DefaultPreferenceManager>();
            var w = go.AddComponent<WatchedVariables>();
            w._variables = [laps2, nick2];
            w._loadOnStart = true;
            return w;
        });
        Assert.Equal(5, laps2.Value);
        Assert.Equal("Ana", nick2.Value);
    }

    /// <summary>
    /// Neither variable has an Id, and "Best Lap" and "best_lap" both reduce to best_lap, so they
    /// would share one stored entry.
    /// </summary>
    [Fact]
    public void TheSettingsCheckDropsRepeatsAndReportsSharedFallbackIds()
    {
        var first = new IntVariable { Name = "Best Lap" };
        var second = new IntVariable { Name = "best_lap" };
        var watcher = new GameObject("Preferences").AddComponent<WatchedVariablesInt>();
        watcher._variables = [first, null, first, second];
        ValidateOf(watcher);
        // The null and the second reference to the same asset are dropped. The clash of ids is
        // only reported, and both variables stay in the list.
        Assert.Equal([first, second], watcher._variables);
        Assert.Contains("Variable ID already exists: best_lap", _world.Errors);
    }

    /// <summary>
    /// OnValidate is not public, so it is reached by reflection; a rename would show up here as a
    /// null reference at run time, not as a build error.
    /// </summary>
    private static void ValidateOf(Behaviour b) =>
        typeof(Behaviour).GetMethod("OnValidate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(b, null);
}
