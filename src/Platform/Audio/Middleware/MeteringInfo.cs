namespace Platform.Audio.Middleware;

/// <summary>Levels of a unit's output since it was last read: peaks per channel and the last block's RMS.</summary>
public readonly record struct MeteringInfo(int ChannelCount, float PeakLeft, float PeakRight, float RmsLeft, float RmsRight)
{
    /// <summary>Peak level of a channel (0 left, 1 right), linear.</summary>
    public float PeakLevel(int channel) => channel switch { 0 => PeakLeft, 1 => PeakRight, _ => 0f };

    /// <summary>RMS level of a channel, linear.</summary>
    public float RmsLevel(int channel) => channel switch { 0 => RmsLeft, 1 => RmsRight, _ => 0f };
}
