/*
 * Tests buying, selling and saving of cars in the garage. The dealer and the seller work on the
 * same shared variables for cash, selection and owned cars, so a test can drive one component and
 * read the effect in those variables. An owned car is a purchase id in the owned list, and the
 * preference store maps that id to a catalogue id and to the car's mods. Listeners write to
 * _events, which lets tests check which events were raised and in what order. The last tests use
 * GarageData, whose values must outlive a restart of the world.
 */
using System.Text.RegularExpressions;
using Platform.Content;
using Platform.Preferences;
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Instancer;

namespace Game.Tests.Garage;

public sealed class DealerAndSaleTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly IntVariable _cash = new(0) { Name = "Cash", Id = "cash" };
    private readonly IntVariable _selected = new(0) { Name = "Selected", Id = "selected" };
    private readonly IntVariable _price = new(0) { Name = "Price" };
    private readonly ValueList<string> _owned = new() { Name = "Owned" };
    /// <summary>
    /// Tests address these cars by position: index 0 costs 9000, index 1 costs 12345 and index 2
    /// costs 5. The ids are what the store keeps for a purchase.
    /// </summary>
    private readonly VehicleCollection _catalogue = new()
    {
        _vehicles =
        [
            new VehicleSettings { _id = "AAAA0001", _name = "Hatch", _price = 9000, _asset = new ContentReference("hatch") },
            new VehicleSettings { _id = "BBBB0002", _name = "Coupe", _price = 12345, _asset = new ContentReference("coupe") },
            new VehicleSettings { _id = "CCCC0003", _name = "Racer", _price = 5, _asset = new ContentReference("racer") },
        ],
    };
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Needed by tests that read or write saved keys; it has to exist before a purchase or a sale
    /// uses it.
    /// </summary>
    private IPreferenceManager Store() => _world.Build(() => new GameObject("Preferences").AddComponent<DefaultPreferenceManager>());

    /// <summary>
    /// Fields and listeners are set inside Build, so events raised from the start on would be
    /// recorded. Without an argument the dealer shows the three cars above.
    /// </summary>
    private DealerManager Dealer(VehicleCollection? catalogue = null) => _world.Build(() =>
    {
        var d = new GameObject("Dealer").AddComponent<DealerManager>();
        d._cash = _cash;
        d._selectedVehicle = _selected;
        d._selectedPrice = _price;
        d._collection = catalogue ?? _catalogue;
        d._purchasedVehiclesList = _owned;
        d._onIndexChanged.AddListener(i => _events.Add("index " + i));
        d._isPurchasable.AddListener(b => _events.Add("purchasable " + b));
        d._onPurchase.AddListener(i => _events.Add("purchase " + i));
        return d;
    });

    /// <summary>
    /// 80 percent of 12345 is 9876, of 5 is 4 and of 9000 is 7200; a price of zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(12345, 9876)]
    [InlineData(5, 4)]
    [InlineData(0, 0)]
    [InlineData(9000, 7200)]
    public void ACarResellsForEightyPercentRoundedHalfToEven(int price, int resale) => Assert.Equal(resale, ResalePrice.Of(price));

    [Fact]
    public void TheDealerShowsNothingUntilAskedAndBrowsesNoFurtherThanTheEnds()
    {
        var dealer = Dealer();
        _cash.Value = 10000;
        Assert.Equal(-1, dealer.Index);
        // With the index at -1 no car is shown, so a purchase must do nothing despite the cash
        // available.
        dealer.Purchase();
        Assert.Empty(_owned);

        dealer.Next();
        Assert.Equal(["index 0", "purchasable True"], _events);
        dealer.Previous();
        // Already at the first car: Previous changes nothing and raises no further events.
        Assert.Equal(2, _events.Count);
        dealer.Index = 9;
        // 9 is brought down to the last index, 2, and the event carries that corrected value.
        Assert.Equal(["index 0", "purchasable True", "index 2", "purchasable True"], _events);
        dealer.Previous();
        Assert.Equal(12345, _price.Value);
        // Index 1 costs 12345, more than the 10000 in cash.
        Assert.Equal("purchasable False", _events[^1]);
        dealer.Index = 2;
        dealer.Next();
        // Four events so far, two more for the step back to index 1 and two for index 2; Next at
        // the last car adds none.
        Assert.Equal(8, _events.Count);

        var empty = Dealer(new VehicleCollection());
        empty.Next();
        empty.Index = 3;
        // An empty catalogue has no valid index, so neither Next nor an assignment may move it off
        // -1.
        Assert.Equal(-1, empty.Index);
    }

    [Fact]
    public void BuyingWithExactlyThePriceOwnsTheCarUnderANewPurchaseId()
    {
        var store = Store();
        // Three cars are owned beforehand, so the new one lands at index 3, and that is what the
        // selection must become.
        _owned.Add("first");
        _owned.Add("second");
        _owned.Add("third");
        var dealer = Dealer();
        dealer.Index = 0;
        // Cash arrives only after the car is shown, so Purchase has to compare with the current
        // amount and not with an earlier result. Having exactly the price is enough.
        _cash.Value = 9000;

        dealer.Purchase();

        Assert.Equal(0, _cash.Value);
        Assert.Equal(3, _selected.Value);
        Assert.Equal(4, _owned.Count);
        var id = _owned[3];
        // The purchase id has the form of a lower-case GUID and differs from the catalogue id,
        // which allows the same model to be owned more than once.
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), id);
        Assert.Equal("AAAA0001", store.Get<string?>(id + "_id", null));
        // In the underlying preferences the key gains a leading underscore and the string is
        // stored in JSON quotes. Changing either would make existing saves unreadable.
        Assert.Equal("\"AAAA0001\"", PlayerPreferences.GetString("_" + id + "_id"));
        Assert.Equal("purchase 0", _events[^1]);
        Assert.Contains("Purchased Hatch for 9000.", _world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void BuyingWithTooLittleCashChangesNothing()
    {
        Store();
        var dealer = Dealer();
        dealer.Index = 1;
        // One less than the price, the closest amount that must be refused.
        _cash.Value = 12344;
        // Drops the events from browsing, so that the empty check below covers the purchase alone.
        _events.Clear();

        dealer.Purchase();

        Assert.Equal(12344, _cash.Value);
        Assert.Empty(_owned);
        Assert.Empty(_events);
        // Single also proves that the refusal is reported once and nothing else went wrong.
        Assert.Equal("Not enough cash to purchase this vehicle.", Assert.Single(_world.Errors));
    }

    /// <summary>
    /// Returns the seller together with the variable that names the car for sale; it starts as
    /// null, so a test must assign a car before a sale can succeed.
    /// </summary>
    private (SellVehicle seller, GameObjectVariable car) Seller()
    {
        var car = new GameObjectVariable(null) { Name = "Car" };
        var seller = _world.Build(() =>
        {
            var go = new GameObject("Garage");
            var s = go.AddComponent<SellVehicle>();
            s._vehicle = car;
            s._cash = _cash;
            s._selectedVehicle = _selected;
            s._collection = _catalogue;
            s._purchasedVehiclesList = _owned;
            // The scene's binding: the sale also forgets the car's mods.
            var mods = go.AddComponent<DeleteMods>();
            s._onSale.AddPersistentListener(mods.Delete, mods);
            // Reads the InstanceId from the car passed to the event, so the car must still be
            // intact while the sale's listeners run.
            s._onSale.AddListener(c => _events.Add("sold " + c.GetComponent<InstanceId>()!.id));
            return s;
        });
        return (seller, car);
    }

    /// <summary>
    /// Sets up the state a purchase leaves behind: an entry in the owned list and a catalogue id
    /// under the purchase id, plus saved mods. The car object is tied to them only through its
    /// InstanceId.
    /// </summary>
    private GameObject OwnedCar(IPreferenceManager store, string purchaseId, string catalogueId)
    {
        _owned.Add(purchaseId);
        store.Set(purchaseId + "_id", catalogueId);
        store.Set(purchaseId + "_mods", "{\"stage\":2}");
        var car = new GameObject("Car " + purchaseId);
        car.AddComponent<InstanceId>().id = purchaseId;
        return car;
    }

    [Fact]
    public void SellingPaysEightyPercentForgetsTheIdAndTheModsAndMovesTheSelectionDown()
    {
        var store = Store();
        // Only p2 is a Coupe, so the payment and the log text show that the sold car's own id was
        // looked up. Cars on both sides of it reveal a wrong removal.
        var cars = new[] { "p0", "p1", "p2", "p3", "p4" }.Select((p, i) => OwnedCar(store, p, i == 2 ? "BBBB0002" : "AAAA0001")).ToArray();
        var (seller, shown) = Seller();
        _selected.Value = 2;
        shown.Value = cars[2];
        _cash.Value = 100;

        seller.Sell();
        _world.Step();

        // 80 percent of 12345, added to the 100 already there.
        Assert.Equal(100 + 9876, _cash.Value);
        Assert.Equal(["p0", "p1", "p3", "p4"], _owned);
        // The selection moves from 2 to 1, the car before the sold one.
        Assert.Equal(1, _selected.Value);
        Assert.False(Object.Exists(cars[2]));
        Assert.Null(store.Get<string?>("p2_id", null));
        Assert.Null(store.Get<string?>("p2_mods", null));
        // The keys of a neighbouring car must survive, so the deletion may touch only those of p2.
        Assert.Equal("AAAA0001", store.Get<string?>("p3_id", null));
        Assert.Equal(["sold p2"], _events);
        Assert.Contains("Selling Coupe for 9876.", _world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void SellingTheOnlyCarLeavesAnEmptyGarageWithSelectionZero()
    {
        var store = Store();
        var car = OwnedCar(store, "only", "CCCC0003");
        var (seller, shown) = Seller();
        shown.Value = car;

        seller.Sell();

        Assert.Empty(_owned);
        // Moving down from 0 would give -1; the selection stops at 0 even though no car is left.
        Assert.Equal(0, _selected.Value);
        // The Racer costs 5, and 80 percent of that is 4.
        Assert.Equal(4, _cash.Value);
    }

    [Fact]
    public void ASaleThatCannotBeMadeChangesNothingAndSaysWhy()
    {
        var store = Store();
        var car = OwnedCar(store, "gone", "AAAA0001");
        // The car stays in the owned list but no longer leads to a catalogue entry, which sets up
        // the second failure.
        store.DeleteKey("gone_id");
        var (seller, shown) = Seller();

        // Three failing sales in turn: no car assigned, a car without a catalogue id, and a
        // selection outside the owned list. All share the state checked below, so none may leave a
        // partial change.
        seller.Sell();
        shown.Value = car;
        seller.Sell();
        _selected.Value = 5;
        seller.Sell();

        Assert.Equal(["gone"], _owned);
        Assert.Equal(0, _cash.Value);
        Assert.True(Object.Exists(car));
        Assert.Equal("{\"stage\":2}", store.Get<string?>("gone_mods", null));
        // The second message has two spaces because the id it would name is empty. In the third
        // sale the car still lacks its catalogue id, so the selection must be checked before the
        // catalogue.
        Assert.Equal(["Vehicle is null.", "Vehicle with ID  not found in collection.", "Selected vehicle 5 is not among the 1 owned vehicles."], _world.Errors);
    }

    [Fact]
    public void TheResalePriceIsShownForASpawnedOwnedCar()
    {
        var store = Store();
        var car = OwnedCar(store, "mine", "BBBB0002");
        var resale = new IntVariable(0);
        var calc = _world.Build(() => new GameObject("Resale").AddComponent<CalculateRealePrice>());
        calc._resalePrice = resale;
        calc._collection = _catalogue;

        calc.Calculate(car);
        // An object without an InstanceId causes an error and leaves the price from the first call
        // in place.
        calc.Calculate(new GameObject("Untagged"));

        Assert.Equal(9876, resale.Value);
        Assert.Equal("InstanceId is null.", Assert.Single(_world.Errors));
    }

    [Fact]
    public void CashOwnedCarsSelectionAndTheirKeysSurviveARestart()
    {
        var garage = _world.Build(() => GarageData.Ensure(startingCash: 12000));
        Assert.Equal(12000, garage.Cash.Value);
        var dealer = _world.Build(() =>
        {
            var d = new GameObject("Dealer").AddComponent<DealerManager>();
            d._cash = garage.Cash;
            d._selectedVehicle = garage.Selected;
            d._collection = _catalogue;
            d._purchasedVehiclesList = garage.Owned;
            return d;
        });
        dealer.Index = 0;
        dealer.Purchase();
        dealer.Index = 2;
        dealer.Purchase();
        // Copied to an array before the restart, so the comparison does not depend on the old
        // list.
        var bought = garage.Owned.ToArray();
        IPreferenceManager.Instance!.Set(bought[0] + "_mods", "{\"stage\":3}");

        _world.Restart();
        // The same starting cash is passed again, but it must not replace the saved amount.
        var again = _world.Build(() => GarageData.Ensure(startingCash: 12000));

        Assert.NotSame(garage, again);
        // 12000 - 9000 - 5 = 2995 is left after both purchases.
        Assert.Equal(12000 - 9000 - 5, again.Cash.Value);
        Assert.Equal(bought, again.Owned);
        // The second purchase took index 1 in the owned list and became the selection.
        Assert.Equal(1, again.Selected.Value);
        // The instance is fetched anew after the restart, so these values come from the restarted
        // world's manager.
        Assert.Equal("AAAA0001", IPreferenceManager.Instance!.Get<string?>(bought[0] + "_id", null));
        Assert.Equal("CCCC0003", IPreferenceManager.Instance.Get<string?>(bought[1] + "_id", null));
        Assert.Equal("{\"stage\":3}", IPreferenceManager.Instance.Get<string?>(bought[0] + "_mods", null));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void ANewSaveCanAffordTheCheapestShippedCar()
    {
        // No starting cash is passed, so this checks the default against the shipped catalogue;
        // raising prices or lowering the default can break it.
        var garage = _world.Build(() => GarageData.Ensure());
        Assert.True(garage.Cash.Value >= GarageCatalogue.CheapestPrice, $"a new save has {garage.Cash.Value}, the cheapest car costs {GarageCatalogue.CheapestPrice}");
        var ids = GarageCatalogue.Collection.Vehicles.Select(v => v.Id).ToArray();
        Assert.Equal(4, ids.Distinct().Count());
        // Eight upper-case hex digits. Saves refer to cars by these ids, so they must also stay
        // distinct.
        Assert.All(ids, id => Assert.Matches("^[0-9A-F]{8}$", id));
    }
}
