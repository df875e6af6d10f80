namespace Platform.Audio;

/// <summary>
/// A channel group of the mixer: voices and child buses sum into it; it runs filters, fade, volume,
/// panning and metering, then adds into its parent. Settings are volatile single values the main thread writes.
/// </summary>
internal sealed class MixerBus
{
    internal readonly int Index;
    internal int State;
    internal volatile bool RetireRequested;
    internal MixerBus? Parent;
    internal int Depth;
    internal string Name = "";

    internal volatile float Volume = 1f;
    internal volatile float PanGainL = 1f;
    internal volatile float PanGainR = 1f;
    internal volatile bool Paused;
    internal volatile bool Muted;
    internal volatile float FadeOutSeconds;
    internal volatile bool FadeOutRequested;
    internal volatile bool FadeOutDone;
    /// <summary>Main thread bumps it to bring the fade back to full (a restarted event).</summary>
    internal volatile int FadeEpoch;
    internal int SeenFadeEpoch;
    internal volatile IAudioFilter[]? Filters;
    internal volatile int FilterCount;
    internal volatile Exception? FilterFault;
    internal volatile bool MeteringEnabled;
    internal volatile SpectrumTap? Tap;

    private int _peakBitsL, _peakBitsR;
    private int _rmsBitsL, _rmsBitsR;
    private long _framesPlayed;

    // Audio thread state.
    internal float[] Buffer = Array.Empty<float>();
    internal bool EffectivePaused;
    /// <summary>Audio thread: something was mixed into the buffer this block (it is cleared on first use).</summary>
    internal bool HasSignal;
    /// <summary>Audio thread: a virtual voice of this bus let its block pass unheard.</summary>
    internal bool HasVirtualVoice;
    internal float GainL, GainR;
    internal bool GainsPrimed;
    internal float FadeGain = 1f;

    // Main thread: the gain down to the master at the mixer's latest choice of audible voices.
    internal float ChainGain;
    internal int ChainGainChoice;

    internal MixerBus(int index) => Index = index;

    internal bool IsActive => Volatile.Read(ref State) == 1 && !RetireRequested;

    /// <summary>Frames this bus has played while not paused (audio thread counts, main thread reads).</summary>
    internal long FramesPlayed => Interlocked.Read(ref _framesPlayed);

    internal void AddFramesPlayed(int frames) => Interlocked.Add(ref _framesPlayed, frames);

    internal void ResetForClaim(MixerBus? parent, string name)
    {
        Parent = parent;
        Depth = parent is null ? 0 : parent.Depth + 1;
        Name = name;
        Volume = 1f;
        PanGainL = PanGainR = 1f;
        Paused = false;
        Muted = false;
        FadeOutSeconds = 0f;
        FadeOutRequested = false;
        FadeOutDone = false;
        SeenFadeEpoch = FadeEpoch;
        Filters = null;
        FilterCount = 0;
        FilterFault = null;
        MeteringEnabled = false;
        Tap = null;
        _peakBitsL = _peakBitsR = _rmsBitsL = _rmsBitsR = 0;
        Interlocked.Exchange(ref _framesPlayed, 0);
        EffectivePaused = false;
        GainL = GainR = 0f;
        GainsPrimed = false;
        FadeGain = 1f;
    }

    /// <summary>Audio thread: records the block's levels (peaks accumulate until read).</summary>
    internal void Meter(ReadOnlySpan<float> stereo, int frames)
    {
        float pl = 0f, pr = 0f, sl = 0f, sr = 0f;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i], r = stereo[2 * i + 1];
            float al = MathF.Abs(l), ar = MathF.Abs(r);
            if (al > pl) pl = al;
            if (ar > pr) pr = ar;
            sl += l * l;
            sr += r * r;
        }
        RaisePeak(ref _peakBitsL, pl);
        RaisePeak(ref _peakBitsR, pr);
        Volatile.Write(ref _rmsBitsL, BitConverter.SingleToInt32Bits(MathF.Sqrt(sl / Math.Max(frames, 1))));
        Volatile.Write(ref _rmsBitsR, BitConverter.SingleToInt32Bits(MathF.Sqrt(sr / Math.Max(frames, 1))));
    }

    private static void RaisePeak(ref int bits, float value)
    {
        while (true)
        {
            int old = Volatile.Read(ref bits);
            if (BitConverter.Int32BitsToSingle(old) >= value) return;
            if (Interlocked.CompareExchange(ref bits, BitConverter.SingleToInt32Bits(value), old) == old) return;
        }
    }

    /// <summary>Main thread: the peaks since the last read, and the last block's RMS.</summary>
    internal void ReadMeter(out float peakL, out float peakR, out float rmsL, out float rmsR)
    {
        peakL = BitConverter.Int32BitsToSingle(Interlocked.Exchange(ref _peakBitsL, 0));
        peakR = BitConverter.Int32BitsToSingle(Interlocked.Exchange(ref _peakBitsR, 0));
        rmsL = BitConverter.Int32BitsToSingle(Volatile.Read(ref _rmsBitsL));
        rmsR = BitConverter.Int32BitsToSingle(Volatile.Read(ref _rmsBitsR));
    }
}
