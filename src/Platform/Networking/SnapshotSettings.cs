namespace Platform.Networking;

/// <summary>How far behind snapshots are shown and how many are kept.</summary>
public sealed class SnapshotSettings
{
    /// <summary>Snapshots are shown this many send intervals late, so one or two lost ones do not stall motion.</summary>
    public double bufferTimeMultiplier = 2;

    /// <summary>At most this many snapshots are buffered per object; older ones are dropped.</summary>
    public int bufferLimit = 32;

    /// <summary>Smoothing of the timeline's drift, in seconds.</summary>
    public float driftEmaDuration = 1f;

    /// <summary>Playback speeds up or slows down by these fractions to keep the buffer near its target.</summary>
    public float catchupSpeed = 0.02f;
    public float slowdownSpeed = 0.04f;
}
