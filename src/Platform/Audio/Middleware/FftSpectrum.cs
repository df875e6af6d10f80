namespace Platform.Audio.Middleware;

/// <summary>An FFT unit's latest spectrum: per channel, window size / 2 linear magnitudes from 0 Hz up.</summary>
public readonly struct FftSpectrum
{
    private readonly float[][]? _channels;

    internal FftSpectrum(float[][] channels) => _channels = channels;

    public int ChannelCount => _channels?.Length ?? 0;

    /// <summary>Bins per channel.</summary>
    public int Length => _channels is { Length: > 0 } ? _channels[0].Length : 0;

    public ReadOnlySpan<float> GetChannel(int channel) => _channels is null ? default : _channels[channel];
}
