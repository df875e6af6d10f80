/*
 * Runs GetPrice and TotalPrice against a small rule table built afresh for each call to Pricing.
 * The rules are chosen so that order, multiplying, refund ratio and rounding each change the
 * result of at least one row.
 */
using Platform.Testing;

namespace Game.Tests.Workshop;

/// <summary>The price rules: the first rule whose pattern the key contains decides, values multiply where asked, refunds round half to even.</summary>
public sealed class ModsPricingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ModsPricing Pricing() => _world.Build(() =>
    {
        var p = new GameObject("Pricing").AddComponent<ModsPricing>();
        // Order matters: "wheels/" stands before "wheels/camber", so the 9999 rule is never
        // reached. The spaces around "stage" do not stop it from matching.
        p._groups =
        [
            new() { name = "Engine", prices = [new() { filter = " stage ", price = 1000, valueMultiplied = true }] },
            new()
            {
                name = "Small",
                prices =
                [
                    new() { filter = "^five$", price = 5, resellRatio = 0.5f },
                    new() { filter = "^fifteen$", price = 15, resellRatio = 0.5f },
                    new() { filter = "wheels/", price = 300, valueMultiplied = true },
                    new() { filter = "wheels/camber", price = 9999 },
                ],
            },
        ];
        return p;
    });

    /// <summary>
    /// A key without a rule costs 1000, and a rule without its own ratio refunds 0.8. Halves go to
    /// the even number: 2.5 becomes 2 and 7.5 becomes 8. Fractions are dropped before multiplying,
    /// so 2.7 costs 2 * 300 = 600 and -0.09 costs 0.
    /// </summary>
    [Theory]
    [InlineData("engine/stage", 3, false, 3000)]
    [InlineData("engine/stage", 1, true, 800)]
    [InlineData("engine/stage_max", 2, false, 2000)]
    [InlineData("body/color", 0, false, 1000)]
    [InlineData("body/color", 0, true, 800)]
    [InlineData("five", 1, true, 2)]
    [InlineData("fifteen", 1, true, 8)]
    [InlineData("wheels/camber", 2.7f, false, 600)]
    [InlineData("wheels/offset", -0.09f, false, 0)]
    public void AKeyCostsWhatItsFirstMatchingRuleSays(string key, object value, bool resell, int expected) =>
        Assert.Equal(expected, Pricing().GetPrice(key, value, resell));

    [Fact]
    public void ValuesThatCannotMultiplyLeaveThePriceAsItIs()
    {
        var pricing = Pricing();
        Assert.Equal(1000, pricing.GetPrice("engine/stage", new Color32(1, 2, 3, 4), false));
        Assert.Equal(1000, pricing.GetPrice("engine/stage", new[] { 3f, 2f }, false));
        Assert.Equal(1000, pricing.GetPrice("engine/stage", null, false));
    }

    [Fact]
    public void TotalsAddUpAndATableOfModsNeedsDistinctKeys()
    {
        var pricing = Pricing();
        // "five" is not multiplied, so its value of 0 still costs 5 and refunds 2.
        var values = new Dictionary<string, object?> { ["engine/stage"] = 2, ["body/color"] = new Color32(), ["five"] = 0 };
        Assert.Equal(2000 + 1000 + 5, pricing.TotalPrice(values, false));
        Assert.Equal(1600 + 800 + 2, pricing.TotalPrice(values, true));

        var mods = _world.Build(() =>
        {
            var a = new GameObject("A").AddComponent<IntMod>();
            a._key = "engine/stage";
            var b = new GameObject("B").AddComponent<IntMod>();
            b._key = "engine/stage";
            return new IMod[] { a, b };
        });
        // Two mods sharing a key throw instead of one silently replacing the other in the total.
        Assert.Throws<ArgumentException>(() => pricing.TotalPrice(mods, false));
    }
}
