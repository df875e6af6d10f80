using BenchmarkDotNet.Attributes;
using Platform.SharedValues;
using Platform.Testing;

namespace Bench;

/// <summary>Cost of storing one changed shared value: the store writes the whole preferences file (60 entries) each time.</summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private TestWorld _world = null!;
    private IntVariable _cash = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _cash = new IntVariable(0) { Id = "cash" };
        var store = _world.Build(() =>
        {
            var go = new GameObject("Preferences");
            var s = go.AddComponent<DefaultPreferenceManager>();
            go.AddComponent<WatchedVariablesInt>()._variables = [_cash];
            return s;
        });
        for (int i = 0; i < 60; i++) store.Set("setting" + i, "value " + i);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One change of a watched integer, stored and written to disk.</summary>
    [Benchmark]
    public void StoreOneChange() => _cash.Value = ++_next;
}
