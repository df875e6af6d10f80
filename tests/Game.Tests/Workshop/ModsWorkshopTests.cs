/*
 * Follows a car through the workshop: Workshop builds the shop with its cash and price rules,
 * Placed sets a car as target, then a test changes mod values, steps the world and reads
 * TotalPrice or the recorded events. A negative total is what the player pays and a positive one
 * is money back. Changes are priced against the state the car had when placed, or at its last
 * purchase.
 */
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Mods;

namespace Game.Tests.Workshop;

/// <summary>The workshop against a car's bought state: prices and refunds, the purchase from cash and the saved mods JSON.</summary>
public sealed class ModsWorkshopTests : IDisposable
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// Filled by Workshop, so a test must call that before it reads the cash.
    /// </summary>
    private GarageData _garage = null!;

    public void Dispose() => _world.Dispose();

    private sealed record Car(GameObject Root, IntMod Stage, FloatMod Camber, ColorMod Paint);

    /// <summary>
    /// A null id leaves out the InstanceId, which makes a car that cannot be saved. The stage
    /// passed in becomes the bought state once the car is placed. The camber minimum of -1 leaves
    /// room for the negative values the tests set.
    /// </summary>
    private static Car MakeCar(string? id, int stage)
    {
        var root = new GameObject("Car");
        root.AddComponent<ModGroup>();
        if (id is not null) root.AddComponent<InstanceId>().id = id;
        var s = Child(root, "Engine").AddComponent<IntMod>();
        s._key = "engine/stage";
        s._max = 4;
        s._value = stage;
        var c = Child(root, "Hub").AddComponent<FloatMod>();
        c._key = "wheels/camber";
        c._min = -1f;
        c._value = 0.3f;
        var p = Child(root, "Body").AddComponent<ColorMod>();
        p._key = "body/color";
        return new Car(root, s, c, p);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The listeners are attached before any car is placed, so the lists hold the events from the
    /// first one on. Stage costs 1000 per level, and camber is free.
    /// </summary>
    private (ModsWorkshop Workshop, List<int> Prices, List<string> Refusals) Workshop(int cash)
    {
        return _world.Build(() =>
        {
            _garage = GarageData.Ensure(startingCash: cash);
            var go = new GameObject("Workshop");
            var pricing = go.AddComponent<ModsPricing>();
            pricing._groups =
            [
                new() { prices = [new() { filter = "stage", price = 1000, valueMultiplied = true }, new() { filter = "camber", price = 0 }] },
            ];
            var w = go.AddComponent<ModsWorkshop>();
            w._pricing = pricing;
            w._saver = go.AddComponent<ModsSaver>();
            w._cash = _garage.Cash;
            var prices = new List<int>();
            var refusals = new List<string>();
            w.PriceChanged.AddListener(prices.Add);
            w.PurchaseRefused.AddListener(refusals.Add);
            return (w, prices, refusals);
        });
    }

    /// <summary>
    /// The steps after SetTarget let the workshop take in the car before the test changes it. A
    /// value changed earlier would risk counting as already bought.
    /// </summary>
    private Car Placed(ModsWorkshop workshop, string? id, int stage)
    {
        var car = _world.Build(() => MakeCar(id, stage));
        workshop.SetTarget(car.Root);
        _world.Steps(3);
        return car;
    }

    private static string? Saved(string id) => IPreferenceManager.Instance!.Get<string?>(id + "_mods", null);

    [Fact]
    public void RaisingAStageCostsTheNewStageLessTheRefundAndAPurchasePaysAndSaves()
    {
        var (workshop, prices, _) = Workshop(cash: 5000);
        var car = Placed(workshop, "car-1", stage: 1);
        Assert.Equal([0], prices);

        car.Stage.Value = 3;
        _world.Step();
        // The new stage costs 3 * 1000 and the old one refunds 1 * 1000 * 0.8, so the total is 800
        // - 3000 = -2200.
        Assert.Equal(-2200, workshop.TotalPrice);
        Assert.Equal(-2200, prices[^1]);

        workshop.Purchase();
        Assert.Equal(2800, _garage.Cash.Value);
        Assert.Equal(0, prices[^1]);
        Assert.Contains("\"engine/stage\":3", Saved("car-1"));
        // Setting the value just bought must cost nothing, because the purchase made stage 3 the
        // new bought state.
        car.Stage.Value = 3;
        _world.Step();
        Assert.Equal(0, workshop.TotalPrice);
    }

    [Fact]
    public void APurchaseTheCashCannotCoverIsRefusedAndNothingIsSavedOrTaken()
    {
        var (workshop, _, refusals) = Workshop(cash: 500);
        var car = Placed(workshop, "car-1", stage: 1);
        car.Stage.Value = 3;
        _world.Step();

        workshop.Purchase();

        // After a refusal the total stays at -2200, so the change is still pending and can be
        // bought later.
        Assert.Equal([ModsWorkshop.NotEnoughCash], refusals);
        Assert.Equal(500, _garage.Cash.Value);
        Assert.Null(Saved("car-1"));
        Assert.Equal(-2200, workshop.TotalPrice);
    }

    [Fact]
    public void ChangesPricedZeroAreSavedByThePurchaseAndOnLeaving()
    {
        var (workshop, _, refusals) = Workshop(cash: 100);
        int left = 0, asked = 0;
        workshop._leaveWorkshop.AddListener(() => left++);
        workshop._needsPurchase.AddListener(() => asked++);
        var car = Placed(workshop, "car-1", stage: 0);

        car.Camber.Value = -0.5f;
        _world.Step();
        Assert.Equal(0, workshop.TotalPrice);
        // A total of 0 does not mean there is nothing to do: the free camber change still has to
        // reach the saved JSON.
        workshop.Purchase();
        Assert.Contains("\"wheels/camber\":-0.5", Saved("car-1"));

        car.Camber.Value = 0.8f;
        _world.Step();
        // Leaving with only free changes saves them and goes out without asking for a purchase,
        // hence one leave and no question.
        workshop.LeaveWorkshop();
        Assert.Contains("\"wheels/camber\":0.8", Saved("car-1"));
        Assert.Equal((1, 0), (left, asked));
        Assert.Equal(100, _garage.Cash.Value);
        Assert.Empty(refusals);
    }

    [Fact]
    public void ACarWithoutAPurchaseIdIsNotChargedAndThePlayerIsTold()
    {
        var (workshop, _, refusals) = Workshop(cash: 5000);
        var car = Placed(workshop, id: null, stage: 0);
        car.Stage.Value = 2;
        _world.Step();

        workshop.Purchase();

        // Cash would cover the 2000, so the refusal comes from the failed save alone, and the
        // money must still be there afterwards.
        Assert.Equal([ModsWorkshop.SaveFailed], refusals);
        Assert.Equal(5000, _garage.Cash.Value);
        Assert.Equal(-2000, workshop.TotalPrice);
    }

    [Fact]
    public void ASecondCarIsPricedAgainstItsOwnBoughtState()
    {
        var (workshop, prices, _) = Workshop(cash: 5000);
        var first = Placed(workshop, "car-1", stage: 1);
        first.Stage.Value = 2;
        _world.Step();
        Assert.Equal(-1200, workshop.TotalPrice);

        var second = Placed(workshop, "car-2", stage: 3);
        Assert.Equal(0, workshop.TotalPrice);
        Assert.Equal(0, prices[^1]);
        // The first car is no longer the target, so changing its mods must not move the price of
        // the second.
        first.Stage.Value = 4;
        _world.Step();
        Assert.Equal(0, workshop.TotalPrice);

        second.Stage.Value = 4;
        _world.Step();
        // Stage 4 costs 4000, and the second car's own stage 3 refunds 3 * 1000 * 0.8 = 2400.
        // Measured against the first car's state the refund would differ.
        Assert.Equal(-4000 + 2400, workshop.TotalPrice);
    }

    /// <summary>
    /// The car starts at 0.3. At one decimal 0.36 becomes 0.4 and counts as a change, while 0.34
    /// becomes 0.3 and does not.
    /// </summary>
    [Theory]
    [InlineData(0.36f, true)]
    [InlineData(0.34f, false)]
    public void FloatsAreComparedAtOneDecimal(float camber, bool changed)
    {
        var (workshop, _, _) = Workshop(cash: 0);
        var car = Placed(workshop, "car-1", stage: 0);
        car.Camber.Value = camber;
        _world.Step();
        Assert.Equal(changed, workshop.HasChanges);
        // Arrays are compared element by element with the same rounding: 1.04 and 0.96 both become
        // 1.0.
        Assert.True(workshop.IsEqual(new[] { 1.04f, 2f }, new[] { 0.96f, 2f }));
        Assert.False(workshop.IsEqual(0.25f, 0.35f));
    }

    [Fact]
    public void ChangingAModBackLeavesNothingToPayAndLeavingGoesStraightOut()
    {
        var (workshop, _, _) = Workshop(cash: 0);
        int left = 0, asked = 0;
        workshop._leaveWorkshop.AddListener(() => left++);
        workshop._needsPurchase.AddListener(() => asked++);
        var car = Placed(workshop, "car-1", stage: 1);
        car.Stage.Value = 2;
        _world.Step();
        workshop.LeaveWorkshop();
        // With an unpaid change, leaving raises only the question, and the car stays in the
        // workshop.
        Assert.Equal((0, 1), (left, asked));

        car.Stage.Value = 1;
        _world.Step();
        Assert.Equal(0, workshop.TotalPrice);
        workshop.LeaveWorkshop();
        Assert.Equal((1, 1), (left, asked));
    }

    [Fact]
    public void AModThatIsGoneIsRefundedAndLogged()
    {
        var (workshop, _, _) = Workshop(cash: 0);
        var car = Placed(workshop, "car-1", stage: 2);
        // A disabled mod drops out of the car's values while its key remains in the bought state.
        // It is refunded at 2 * 1000 * 0.8 = 1600, and the camber change adds 0.
        car.Stage.Enabled = false;
        car.Camber.Value = -0.9f;
        _world.Step();
        Assert.Equal(1600, workshop.TotalPrice);
        Assert.Contains(_world.Logs, l => l.Text == "Key not found: engine/stage, value: 2");
    }
}
