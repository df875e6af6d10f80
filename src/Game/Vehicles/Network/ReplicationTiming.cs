using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>The timing arithmetic the replicated components share: intervals, multipliers, time stamps and playback times.</summary>
public static class ReplicationTiming
{
    /// <summary>The server's snapshot settings (clients carry their own).</summary>
    public static readonly SnapshotSettings ServerSettings = new();

    /// <summary>1 when the sync interval is at most one send interval; otherwise their ratio rounded half to even.</summary>
    public static int Multiplier(double syncInterval, double sendInterval)
        => syncInterval <= 0 || syncInterval <= sendInterval ? 1 : (int)Math.Round(syncInterval / sendInterval, MidpointRounding.ToEven);

    /// <summary>The buffer time stamp of a state that left its sender at a batch time.</summary>
    public static double Stamp(double remoteTime, double sendInterval, int multiplier, bool timelineOffset)
        => remoteTime + sendInterval * (multiplier - 1) + (timelineOffset ? sendInterval * multiplier : 0);

    public static double SendInterval(int tickRate) => 1.0 / Math.Max(1, tickRate);

    /// <summary>The remote time a peer plays back now: a server the owner's timeline, a client the server's.</summary>
    public static double PlaybackTime(NetworkConnection connection, double sendInterval, SnapshotSettings settings)
        => connection.Timeline.InterpolationTime(NetworkClock.Now, sendInterval, settings);
}
