namespace Platform.Audio.Middleware;

/// <summary>The window an FFT unit applies before transforming.</summary>
public enum FftWindowType
{
    Rect,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
