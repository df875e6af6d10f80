namespace Platform.Networking;

/// <summary>The other side's clock as seen here: a smoothed offset from the send times stamped on its batches.</summary>
public sealed class RemoteTimeline
{
    // About a second of batches at the default rate.
    private const double Smoothing = 2.0 / (60 + 1);
    private bool _started;

    /// <summary>Remote time minus local time, smoothed; includes the one-way delay.</summary>
    public double Offset { get; private set; }

    /// <summary>The newest send time received.</summary>
    public double LatestRemoteTime { get; private set; }

    /// <summary>The send time of the batch being read (every message of a batch carries it).</summary>
    public double LatestBatchTime { get; private set; }

    public void Insert(double remoteTime, double localTime)
    {
        LatestBatchTime = remoteTime;
        double offset = remoteTime - localTime;
        if (!_started)
        {
            Offset = offset;
            _started = true;
        }
        else Offset += Smoothing * (offset - Offset);
        if (remoteTime > LatestRemoteTime) LatestRemoteTime = remoteTime;
    }

    /// <summary>The remote clock now.</summary>
    public double RemoteNow(double localTime) => localTime + Offset;

    /// <summary>The remote time to show now: behind by the snapshot buffer.</summary>
    public double InterpolationTime(double localTime, double sendInterval, SnapshotSettings settings)
        => RemoteNow(localTime) - sendInterval * settings.bufferTimeMultiplier;
}
