/*
 * Checks the timing rules of replication: when a sender may send, how a sync interval becomes a
 * multiple of the send interval, and which time a received state is stamped with.
 */
using Quillmar.Vehicles.Network;

namespace Game.Tests.Vehicles.Network;

public sealed class SendRateTests
{
    [Theory]
    // Checked 240 times a second for a second: tick rate 60 and multiplier 1 send 60 times, multiplier 3 sends 20 times.
    [InlineData(1, 60)]
    [InlineData(3, 20)]
    public void SendsAtMostOncePerIntervalTimesTheMultiplier(int multiplier, int expected)
    {
        var rate = new SendRate();
        int sends = 0;
        for (int i = 0; i < 240; i++)
            if (rate.CheckSendRate(multiplier, 1.0 / 60, 10.0 + i / 240.0)) sends++;
        Assert.Equal(expected, sends);
    }

    [Fact]
    public void ASlowCallerSendsAtTheFirstCheckAfterEachBoundary()
    {
        var rate = new SendRate();
        // The first check sends at once. Boundaries lie at whole multiples of 0.1 s and not 0.1 s
        // after the last send, so 5.1 sends only 0.07 s after 5.03.
        Assert.True(rate.CheckSendRate(1, 0.1, 5.03));
        Assert.False(rate.CheckSendRate(1, 0.1, 5.09));
        Assert.True(rate.CheckSendRate(1, 0.1, 5.1));
        // Two boundaries passed in one gap: still one send.
        Assert.True(rate.CheckSendRate(1, 0.1, 5.35));
        Assert.False(rate.CheckSendRate(1, 0.1, 5.39));
    }

    /// <summary>
    /// 0.05 s holds 3 intervals of 1/60 s, and the result is never below 1, even for 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.01, 1)]
    [InlineData(0.05, 3)]
    [InlineData(2.5 / 60, 2)] // 2.5 rounds half to even
    public void TheMultiplierIsTheSyncIntervalInSendIntervals(double syncInterval, int expected)
        => Assert.Equal(expected, ReplicationTiming.Multiplier(syncInterval, 1.0 / 60));

    /// <summary>
    /// With the offset, multiplier m moves the stamp on by (m − 1) + m send intervals, so 3 gives
    /// 10 + 5/60.
    /// </summary>
    [Theory]
    [InlineData(1, true, 10.0 + 1.0 / 60)]
    [InlineData(3, true, 10.0 + 2.0 / 60 + 3.0 / 60)]
    [InlineData(1, false, 10.0)]
    public void AReceivedStateIsStampedOneSendAhead(int multiplier, bool offset, double expected)
        => Assert.Equal(expected, ReplicationTiming.Stamp(10.0, 1.0 / 60, multiplier, offset), 9);
}
