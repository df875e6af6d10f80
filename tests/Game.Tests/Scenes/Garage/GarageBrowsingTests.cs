/*
 * Tests browsing through the owned cars by watching the events the browser raises. The list of
 * cars and the index are shared values owned by the test, and the listeners write to one list of
 * strings, so both the content and the order of events are compared. Browser fills the list before
 * it builds the component, because the first events depend on how many cars there are. Clearing
 * the record between steps separates the events of one action from those before it.
 */
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Vehicles.Garage;

namespace Game.Tests.Scenes.Garage;

public sealed class GarageBrowsingTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly ValueList<string> _owned = new();
    private readonly IntVariable _index = new(0);
    private readonly List<string> _seen = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The listeners are attached inside the Build callback so that the events raised at start-up
    /// are recorded too. The prefixes tell the four events apart in the shared list.
    /// </summary>
    private PurchsedSelected Browser(params string[] cars)
    {
        foreach (var c in cars) _owned.Add(c);
        return _world.Build(() =>
        {
            var b = new GameObject("Garage").AddComponent<PurchsedSelected>();
            b._list = _owned;
            b._index = new Reference<int>(_index);
            b._onIndexChanged.AddListener(t => _seen.Add("text " + t));
            b._vehiclesAvailable.AddListener(v => _seen.Add("any " + v));
            b._nextAvailable.AddListener(v => _seen.Add("next " + v));
            b._previousAvailable.AddListener(v => _seen.Add("previous " + v));
            return b;
        });
    }

    [Fact]
    public void ThreeOwnedCarsAreBrowsedToTheEndAndNoFurther()
    {
        var browser = Browser("a", "b", "c");
        // The index counts from 0 and the text from 1, so index 0 is shown as 1.
        Assert.Equal(new[] { "text 1", "any True", "next True", "previous False" }, _seen);

        _seen.Clear();
        browser.Next();
        browser.Next();
        Assert.Equal(2, _index.Value);
        // Two moves raise four events each. Skipping the first four leaves those for index 2, the
        // last of three cars, where the next arrow goes off.
        Assert.Equal(new[] { "text 3", "any True", "next False", "previous True" }, _seen.Skip(4));

        _seen.Clear();
        browser.Next();
        Assert.Equal(2, _index.Value);
        Assert.Empty(_seen);

        browser.Previous();
        Assert.Equal(new[] { "text 2", "any True", "next True", "previous True" }, _seen);
    }

    [Fact]
    public void AnEmptyGarageShowsOneAndOffersNoArrows()
    {
        var browser = Browser();
        // The text still reads 1 with no cars, since it comes from index 0 and not from the count.
        Assert.Equal(new[] { "text 1", "any False", "next False", "previous False" }, _seen);

        _seen.Clear();
        // Out-of-range requests in both directions leave the index at 0 and raise no event, not
        // even a repeated one.
        browser.ChangeIndex(5);
        browser.ChangeIndex(-3);
        Assert.Equal(0, _index.Value);
        Assert.Empty(_seen);
    }

    [Fact]
    public void AnIndexWrittenElsewhereIsShownAndADisabledBrowserStopsListening()
    {
        var browser = Browser("a", "b", "c", "d");
        _seen.Clear();
        // The shared variable is written directly, past the browser, which has to notice the
        // change by itself.
        _index.Value = 3;
        Assert.Equal("text 4", _seen[0]);

        browser.Enabled = false;
        _seen.Clear();
        _index.Value = 1;
        Assert.Empty(_seen);
    }

    /// <summary>
    /// Here _index keeps the component's own value instead of the shared variable, so no outside
    /// change event exists and the browser must announce its own move.
    /// </summary>
    [Fact]
    public void AConstantIndexStillMovesAndIsShown()
    {
        _owned.Add("a");
        _owned.Add("b");
        var browser = _world.Build(() =>
        {
            var b = new GameObject("Garage").AddComponent<PurchsedSelected>();
            b._list = _owned;
            b._onIndexChanged.AddListener(t => _seen.Add(t));
            return b;
        });
        browser.Next();
        Assert.Equal(1, browser._index.Value);
        Assert.Equal(new[] { "1", "2" }, _seen);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void HasAnyVehicleSaysOnceWhetherACarIsOwned(int cars, bool expected)
    {
        for (int i = 0; i < cars; i++) _owned.Add("car" + i);
        var said = new List<bool>();
        _world.Build(() =>
        {
            var h = new GameObject("Check").AddComponent<HasAnyVehicle>();
            h._list = _owned;
            h._onVehiclesAvailable.AddListener(said.Add);
            return h;
        });
        // Several frames are run because a component that reported on each frame would put more
        // than one entry in the list.
        _world.Steps(3);
        Assert.Equal(new[] { expected }, said);
    }
}
