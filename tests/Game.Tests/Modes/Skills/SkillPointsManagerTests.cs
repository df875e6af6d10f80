/*
 * Runs SkillPointsManager in a simulated world and reads the results from the shared variables it
 * writes. Manager() wires a new chain to the fixture's variables, skills are raised on it, and
 * world time then decides when the pending points are banked. Destroying the chain's object
 * triggers the payout, so those tests destroy it and step the world before they look at cash and
 * reward. DoublePointsReward and the static Grow are tested without a chain.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.SkillPoints;

namespace Game.Tests.Modes.Skills;

/// <summary>The skill points chain: skills a few seconds apart chain with a growing multiplier, the bank 10 s after the last, the payout.</summary>
public sealed class SkillPointsManagerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly IntVariable _points = new(0) { Name = "Points" };
    private readonly IntVariable _multiplier = new(0) { Name = "Multiplier" };
    private readonly IntVariable _total = new(0) { Name = "Total" };
    private readonly IntVariable _reward = new(0) { Name = "Reward" };
    private readonly IntVariable _cash = new(1000) { Name = "Cash", Id = "cash" };
    private readonly ValueList<SharedAsset> _counters = new() { Name = "Skills Count" };

    public SkillPointsManagerTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _world.Dispose();

    private SkillPointsManager Manager(bool withCash = true) => _world.Build(() =>
    {
        var m = new GameObject("Chain").AddComponent<SkillPointsManager>();
        m._pointsVar = new(_points);
        m._multiplierVar = new(_multiplier);
        m._totalPointsVar = new(_total);
        m._rewardVar = new(_reward);
        m._cashVar = withCash ? new(_cash) : null;
        m._skillsCount = _counters;
        return m;
    });

    [Fact]
    public void OneSkillAloneBanksItsHundredTenSecondsLaterAtMultiplierOne()
    {
        var chain = Manager();
        _world.Step();
        chain.RaiseSkill(new Skill("Near Miss", 100));
        _world.Run(9.9f);
        Assert.Equal(0, chain.TotalPoints);
        Assert.Equal(100, _points.Value);
        // √(1 + 9.9 / 5) ≈ 1.73, shown truncated.
        Assert.Equal(1, _multiplier.Value);
        // Takes the wait from 9.9 s to 10.1 s, just past the limit. The truncated multiplier is
        // the one applied, so 100 × 1 is banked and not 173.
        _world.Run(0.2f);
        Assert.Equal(100, chain.TotalPoints);
        Assert.Equal(100, _total.Value);
        Assert.Equal(0, _points.Value);
        Assert.Equal(0, _multiplier.Value);
    }

    [Fact]
    public void EightSkillsFiveSecondsApartBankEightHundredTimesThreeAboutFortyFiveSecondsAfterTheFirst()
    {
        var chain = Manager();
        _world.Step();
        float first = Time.CurrentTime;
        for (int i = 0; i < 8; i++)
        {
            chain.RaiseSkill(new Skill("High Speed", 100));
            // No wait follows the eighth skill: seven gaps of 5 s put it at 35 s, and the bank
            // comes 10 s later at 45 s. The multiplier is then √(1 + 45 / 5) ≈ 3.16, cut to 3, so
            // 800 × 3 = 2400.
            if (i < 7) _world.Run(5f);
        }
        Assert.True(_world.RunUntil(() => chain.TotalPoints > 0, 15f));
        Assert.Equal(2400, chain.TotalPoints);
        Assert.InRange(Time.CurrentTime - first, 44.9f, 45.2f);
    }

    [Fact]
    public void EveryRaiseCountsItsSkillAndTheNextRunStartsWithoutCounters()
    {
        var chain = Manager();
        chain.RaiseSkill(new Skill("Near Miss", 100));
        chain.RaiseSkill(new Skill("High Speed", 100));
        chain.RaiseSkill(new Skill("Near Miss", 100));
        Assert.Equal([("Near Miss", 2), ("High Speed", 1)], _counters.Select(c => (((IntVariable)c).Id, ((IntVariable)c).Value)));
        Assert.Equal("Near Miss", _counters[0].Name);

        var old = _counters[0];
        Object.Destroy(chain.GameObject);
        _world.Step();
        // The counters outlive their chain (a summary reads them) until the next chain wakes.
        Assert.Equal(2, _counters.Count);
        // The new chain gets the same list as the old one. Waking it empties the list and also
        // destroys the old counter assets, not just the references to them.
        Manager();
        _world.Step();
        Assert.Empty(_counters);
        Assert.False(Object.Exists(old));
    }

    /// <summary>
    /// Odd totals show how halves are rounded: 1001 / 2 = 500.5 goes down to 500, 1003 / 2 = 501.5
    /// goes up to 502, and a total of 1 pays 0.
    /// </summary>
    [Theory]
    [InlineData(1001, 500)]
    [InlineData(1003, 502)]
    [InlineData(2500, 1250)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void TheRunTotalPaysHalfRoundedToEvenWhenTheChainIsDestroyed(int total, int paid)
    {
        var chain = Manager();
        chain._totalPoints = total;
        Object.Destroy(chain.GameObject);
        _world.Step();
        Assert.Equal(1000 + paid, _cash.Value);
        Assert.Equal(paid, _reward.Value);
        Assert.Contains($"Reward applied: {paid} cash added. Total cash: {1000 + paid}", _world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void AChainStillRunningAtTheEndIsBankedBeforeThePayout()
    {
        var chain = Manager();
        _world.Step();
        chain.RaiseSkill(new Skill("Reaction", 500));
        chain.RaiseSkill(new Skill("201m", 300));
        // Two seconds are too few for the bank, so 800 points are still pending. At √(1 + 2 / 5) ≈
        // 1.18 they bank as 800 × 1, and half of that is 400.
        _world.Run(2f);
        Object.Destroy(chain.GameObject);
        _world.Step();
        Assert.Equal(1400, _cash.Value);
        Assert.Equal(400, _reward.Value);
    }

    [Fact]
    public void WithoutCashThePayoutIsAnErrorAndNothing()
    {
        var chain = Manager(withCash: false);
        chain._totalPoints = 800;
        // A leftover value, so that the final 0 proves the reward is reset and not merely left
        // alone.
        _reward.Value = 77;
        Object.Destroy(chain.GameObject);
        _world.Step();
        Assert.Contains("Cash or Reward variable is null.", _world.Errors);
        Assert.Equal(0, _reward.Value);
        Assert.Equal(1000, _cash.Value);
    }

    [Fact]
    public void DoublingPaysTheRewardOnceMoreAndLogsWhatItAdded()
    {
        var cash = new IntVariable(1500);
        var reward = new IntVariable(500);
        var doubler = _world.Build(() =>
        {
            var d = new GameObject("Double").AddComponent<DoublePointsReward>();
            d._cash = new(cash);
            d._reward = new(reward);
            return d;
        });
        doubler.Double();
        // The second call must add nothing: cash goes from 1500 to 2000 once, and the raised
        // reward of 1000 is not paid again.
        doubler.Double();
        Assert.Equal(2000, cash.Value);
        Assert.Equal(1000, reward.Value);
        Assert.Single(_world.Logs, l => l.Text == "Double Points Reward: 500 cash added.");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 2f)]
    [InlineData(40f, 3f)]
    [InlineData(75f, 4f)]
    public void TheMultiplierGrowsAsTheRootOfOnePlusAFifthOfTheChainsAge(float seconds, float expected)
    {
        float m = 0f;
        // Grow advances the multiplier one 0.02 s step at a time. Adding 0.5 before the cast
        // rounds the step count, so a quotient just under 750 still gives 750 steps for 15 s.
        for (int i = 0; i < (int)(seconds / 0.02f + 0.5f); i++) m = SkillPointsManager.Grow(m, 0.02f);
        Assert.Equal(expected, MathF.Max(m, 1f), 2);
    }
}
