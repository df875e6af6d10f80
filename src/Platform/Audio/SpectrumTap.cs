namespace Platform.Audio;

/// <summary>The latest stereo samples of a bus, written by the audio thread and copied out by the main thread for analysis.</summary>
internal sealed class SpectrumTap
{
    internal const int Capacity = 16384;
    private readonly float[] _left = new float[Capacity];
    private readonly float[] _right = new float[Capacity];
    private int _write;

    internal void Write(ReadOnlySpan<float> stereo, int frames)
    {
        int w = _write;
        for (int i = 0; i < frames; i++)
        {
            _left[w] = stereo[2 * i];
            _right[w] = stereo[2 * i + 1];
            w = (w + 1) & (Capacity - 1);
        }
        Volatile.Write(ref _write, w);
    }

    /// <summary>Copies the newest left.Length frames (at most the capacity); a block written meanwhile may tear, which a spectrum tolerates.</summary>
    internal void CopyLatest(Span<float> left, Span<float> right)
    {
        int n = Math.Min(left.Length, Capacity);
        int start = (Volatile.Read(ref _write) - n) & (Capacity - 1);
        for (int i = 0; i < n; i++)
        {
            int k = (start + i) & (Capacity - 1);
            left[i] = _left[k];
            right[i] = _right[k];
        }
    }
}
