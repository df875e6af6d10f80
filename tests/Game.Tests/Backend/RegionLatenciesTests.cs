/*
 * Checks how the ping times of one region are averaged.
 */
using Quillmar.Backend.AWS.GameLift;

namespace Game.Tests.Backend;

public sealed class RegionLatenciesTests
{
    /// <summary>
    /// 61 / 3 is cut to 20, and without the two -1 entries 90 / 2 gives 45.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 31 }, 20L)]
    [InlineData(new[] { 0, 0, 0 }, 1L)]
    [InlineData(new[] { -1, 40, -1, 50 }, 45L)]
    public void The_mean_drops_failed_pings_and_is_at_least_one(int[] pings, long expected) =>
        Assert.Equal(expected, RegionLatencies.Mean(pings));

    [Fact]
    public void No_answered_ping_gives_no_latency() => Assert.Null(RegionLatencies.Mean([-1, -1]));
}
