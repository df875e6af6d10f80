/*
 * Checks how a beacon turns a repeating list of timed levels into red and blue switching. LevelAt
 * is tested directly as a function of time, while the event tests run a component in a test world
 * and record what its listeners receive.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Others;

public sealed class GiroFlexTests
{
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.49f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.99f, 0f)]
    [InlineData(1.2f, 1f)]
    [InlineData(7.7f, 0f)]
    public void TheLevelFollowsTheRepeatingRhythm(float time, float level)
        => Assert.Equal(level, GiroFlex.LevelAt([new(0.5f, 1f), new(0.5f, 0f)], time));

    [Fact]
    public void RedWhileTheLevelIsPositiveBlueWhileItIsBelowOne()
    {
        using var world = new TestWorld();
        var beacon = world.Build(() =>
        {
            var b = new GameObject("Beacon").AddComponent<GiroFlex>();
            b._rithms = [new(0.5f, 1f), new(0.5f, 0f)];
            return b;
        });
        var red = new List<bool>();
        var blue = new List<bool>();
        beacon._onRed.AddListener(red.Add);
        beacon._onBlue.AddListener(blue.Add);
        // Two seconds in steps of 0.1 give 20 updates, one event per colour in each.
        world.Run(2f, 0.1f);
        Assert.Equal(20, red.Count);
        // Half of each second red only, half blue only.
        Assert.Equal(10, red.Count(r => r));
        Assert.Equal(10, blue.Count(b => b));
        Assert.All(red.Zip(blue), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void AnEmptyRhythmReadsZero()
    {
        using var world = new TestWorld();
        var beacon = world.Build(() => new GameObject("Beacon").AddComponent<GiroFlex>());
        var calls = new List<string>();
        beacon._onUpdate.AddListener(v => calls.Add($"update {v}"));
        beacon._onRed.AddListener(v => calls.Add($"red {v}"));
        beacon._onBlue.AddListener(v => calls.Add($"blue {v}"));
        world.Step();
        // With no steps the level is 0, which is not above zero (red off) but is below one (blue
        // on). The list also fixes the order of the three events.
        Assert.Equal(["update 0", "red False", "blue True"], calls);
    }

    [Fact]
    public void ALevelBetweenZeroAndOneLightsBoth()
    {
        Assert.Equal(0.5f, GiroFlex.LevelAt([new(1f, 0.5f)], 0.3f));
    }
}
