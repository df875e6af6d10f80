/*
 * Checks the clock arithmetic with fixed numbers and no connection, for the smoothed round trip
 * and the mapping from local to sender time.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class TimingTests
{
    [Fact]
    public void TheRoundTripStartsAtItsFirstSampleThenMovesASeventhOfTheWay()
    {
        var rtt = new RoundTripEstimate();
        rtt.Add(0.1);
        Assert.Equal(0.1, rtt.Value, 9);
        // alpha = 2 / (6 + 1): 0.1 + (0.17 - 0.1) * 2/7 = 0.12
        rtt.Add(0.17);
        Assert.Equal(0.12, rtt.Value, 9);
        // NaN and negative samples are dropped uncounted, so Samples stays at 2.
        rtt.Add(double.NaN);
        rtt.Add(-1);
        Assert.Equal(2, rtt.Samples);
    }

    [Fact]
    public void TheRemoteTimelineFollowsTheSenderClockAndShowsItTwoIntervalsLate()
    {
        var line = new RemoteTimeline();
        line.Insert(remoteTime: 100.0, localTime: 10.0);
        // Offset is remote minus local, 100 - 10 = 90, so local 15 reads as 105.
        Assert.Equal(90.0, line.Offset, 9);
        Assert.Equal(105.0, line.RemoteNow(15.0), 9);
        // Two send intervals of 1/60 s behind with the default multiplier of 2.
        Assert.Equal(105.0 - 2.0 / 60.0, line.InterpolationTime(15.0, 1.0 / 60.0, new SnapshotSettings()), 9);
        Assert.Equal(32, new SnapshotSettings().bufferLimit);
    }
}
