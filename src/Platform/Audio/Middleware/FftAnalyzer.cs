/*
 * Turns the newest samples of a tap into one magnitude spectrum per channel. Configure fixes the
 * size, fills the window table and allocates the buffers; the constructor runs it once, so Compute
 * always has buffers to work with. Compute copies both channels, then transforms them one after
 * the other through the shared _re and _im, so calls must not overlap. Each Compute overwrites the
 * Spectrum arrays in place, while a changed setting replaces them with zeroed ones.
 */
namespace Platform.Audio.Middleware;

/// <summary>A windowed radix-2 FFT of a bus's latest samples, computed on the main thread when read; buffers are reused.</summary>
internal sealed class FftAnalyzer
{
    public const int MinSize = 64, MaxSize = 8192;

    private float[] _window = [];
    private float[] _re = [], _im = [];
    private float[] _left = [], _right = [];
    private float _windowSum;

    public int Size { get; private set; }
    public FftWindowType WindowType { get; private set; } = FftWindowType.Hamming;
    public float[][] Spectrum { get; private set; } = [[], []];

    public FftAnalyzer() => Configure(2048, FftWindowType.Hamming);

    /// <summary>Sets the window size (rounded up to a power of two within 64..8192) and type.</summary>
    public void Configure(int size, FftWindowType type)
    {
        // Doubling from 64 turns 1000 into 1024; anything above 4096 ends at 8192.
        int n = MinSize;
        while (n < size && n < MaxSize) n <<= 1;
        // Size is still 0 on the constructor's call, so the first setup gets past this check.
        if (n == Size && type == WindowType) return;
        Size = n;
        WindowType = type;
        _window = new float[n];
        _windowSum = 0f;
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / (n - 1);
            double w = type switch
            {
                FftWindowType.Rect => 1.0,
                FftWindowType.Triangle => 1.0 - Math.Abs(2.0 * x - 1.0),
                FftWindowType.Hanning => 0.5 - 0.5 * Math.Cos(2 * Math.PI * x),
                FftWindowType.Blackman => 0.42 - 0.5 * Math.Cos(2 * Math.PI * x) + 0.08 * Math.Cos(4 * Math.PI * x),
                FftWindowType.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(2 * Math.PI * x) + 0.14128 * Math.Cos(4 * Math.PI * x) - 0.01168 * Math.Cos(6 * Math.PI * x),
                _ => 0.54 - 0.46 * Math.Cos(2 * Math.PI * x),
            };
            _window[i] = (float)w;
            _windowSum += (float)w;
        }
        _re = new float[n];
        _im = new float[n];
        _left = new float[n];
        _right = new float[n];
        Spectrum = [new float[n / 2], new float[n / 2]];
    }

    /// <summary>Magnitudes of the newest Size frames: Size / 2 bins per channel, a full-scale sine reading about 1 in its bin.</summary>
    public void Compute(SpectrumTap tap)
    {
        tap.CopyLatest(_left, _right);
        Transform(_left, Spectrum[0]);
        Transform(_right, Spectrum[1]);
    }

    private void Transform(float[] input, float[] output)
    {
        int n = Size;
        for (int i = 0; i < n; i++) { _re[i] = input[i] * _window[i]; _im[i] = 0f; }
        // Reorders by bit-reversed index, which the in-place passes below need: with n = 8, index
        // 1 swaps with 4 and 3 with 6. Testing i < j swaps each pair once, not back again.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (_re[i], _re[j]) = (_re[j], _re[i]); (_im[i], _im[j]) = (_im[j], _im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            float wr = (float)Math.Cos(ang), wi = (float)Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                float cr = 1f, ci = 0f;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    float tr = _re[b] * cr - _im[b] * ci;
                    float ti = _re[b] * ci + _im[b] * cr;
                    _re[b] = _re[a] - tr; _im[b] = _im[a] - ti;
                    _re[a] += tr; _im[a] += ti;
                    // The next line still needs the old cr, hence the temporary.
                    float ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = ncr;
                }
            }
        }
        // A sine of amplitude 1 splits evenly between a bin and its mirror, each reaching half the
        // window sum, so 2 / sum brings it to 1.
        float scale = _windowSum > 0f ? 2f / _windowSum : 0f;
        for (int k = 0; k < n / 2; k++) output[k] = MathF.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]) * scale;
    }
}
