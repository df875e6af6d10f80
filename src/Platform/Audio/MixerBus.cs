namespace Platform.Audio;

/// <summary>
/// A channel group of the mixer: voices and child buses sum into it; it runs filters, fade, volume,
/// panning and metering, then adds into its parent. Settings are volatile single values the main thread writes.
/// </summary>
internal sealed class MixerBus
{
    internal readonly int Index;
    private readonly BusSlot[] _slots;
    private MixerBus? _parent;
    private volatile int _fadeEpoch;
    private volatile bool _fadeOutRequested;
    private volatile IAudioFilter[]? _filters;
    private volatile bool _meteringEnabled;
    private volatile SpectrumTap? _tap;

    internal ref int State => ref _slots[Index].State;

    internal bool RetireRequested
    {
        get => Volatile.Read(ref _slots[Index].RetireRequested);
        set => Volatile.Write(ref _slots[Index].RetireRequested, value);
    }

    internal MixerBus? Parent
    {
        get => _parent;
        set
        {
            _parent = value;
            _slots[Index].Parent = value?.Index ?? -1;
        }
    }

    internal int Depth;
    internal string Name = "";

    internal float Volume
    {
        get => Volatile.Read(ref _slots[Index].Volume);
        set => Volatile.Write(ref _slots[Index].Volume, value);
    }

    internal float PanGainL
    {
        get => Volatile.Read(ref _slots[Index].PanGainL);
        set => Volatile.Write(ref _slots[Index].PanGainL, value);
    }

    internal float PanGainR
    {
        get => Volatile.Read(ref _slots[Index].PanGainR);
        set => Volatile.Write(ref _slots[Index].PanGainR, value);
    }

    internal bool Paused
    {
        get => Volatile.Read(ref _slots[Index].Paused);
        set => Volatile.Write(ref _slots[Index].Paused, value);
    }

    internal bool Muted
    {
        get => Volatile.Read(ref _slots[Index].Muted);
        set => Volatile.Write(ref _slots[Index].Muted, value);
    }

    internal volatile float FadeOutSeconds;

    internal bool FadeOutRequested
    {
        get => _fadeOutRequested;
        set { _fadeOutRequested = value; MarkExtras(); }
    }

    internal volatile bool FadeOutDone;

    /// <summary>Main thread bumps it to bring the fade back to full (a restarted event).</summary>
    internal int FadeEpoch
    {
        get => _fadeEpoch;
        set { _fadeEpoch = value; MarkExtras(); }
    }

    internal int SeenFadeEpoch;

    internal IAudioFilter[]? Filters
    {
        get => _filters;
        set { _filters = value; MarkExtras(); }
    }

    internal volatile int FilterCount;
    internal volatile Exception? FilterFault;

    internal bool MeteringEnabled
    {
        get => _meteringEnabled;
        set { _meteringEnabled = value; MarkExtras(); }
    }

    internal SpectrumTap? Tap
    {
        get => _tap;
        set { _tap = value; MarkExtras(); }
    }

    private int _peakBitsL, _peakBitsR;
    private int _rmsBitsL, _rmsBitsR;

    // Audio thread state.
    internal float[] Buffer = Array.Empty<float>();

    /// <summary>The bus's entry in the flat table; the audio thread's per-block flags and gains live there.</summary>
    internal ref BusSlot Slot => ref _slots[Index];

    internal float FadeGain = 1f;

    internal MixerBus(int index, BusSlot[] slots)
    {
        Index = index;
        _slots = slots;
        _slots[index].Parent = -1;
        _slots[index].Volume = _slots[index].PanGainL = _slots[index].PanGainR = 1f;
        _slots[index].Extras = true;
    }

    internal bool IsActive => Volatile.Read(ref State) == 1 && !RetireRequested;

    /// <summary>Frames this bus has played while not paused (audio thread counts, main thread reads).</summary>
    internal long FramesPlayed => Volatile.Read(ref _slots[Index].FramesPlayed);

    // Only the audio thread writes it: a plain add, published by the write.
    internal void AddFramesPlayed(int frames) => Volatile.Write(ref _slots[Index].FramesPlayed, _slots[Index].FramesPlayed + frames);

    /// <summary>Main thread: the next block starts at the set volume and panning instead of ramping from the old ones.</summary>
    internal void SnapGains() => Volatile.Write(ref _slots[Index].SnapGains, true);

    /// <summary>Audio thread: true once after SnapGains.</summary>
    internal bool TakeSnap()
    {
        ref bool snap = ref _slots[Index].SnapGains;
        if (!Volatile.Read(ref snap)) return false;
        Volatile.Write(ref snap, false);
        return true;
    }

    /// <summary>Main thread, after changing a filter, tap, metering or fade: the bus needs the mix's full pass.</summary>
    private void MarkExtras() => Volatile.Write(ref _slots[Index].Extras, true);

    /// <summary>
    /// Audio thread, after its full pass: clears the mark when the bus is plain volume and panning again. Cleared
    /// first and checked after, so a setting the main thread changes meanwhile puts the mark back.
    /// </summary>
    internal void SettleExtras()
    {
        ref bool extras = ref _slots[Index].Extras;
        Volatile.Write(ref extras, false);
        if (_filters is not null || _tap is not null || _meteringEnabled || _fadeOutRequested || FadeGain < 1f || _fadeEpoch != SeenFadeEpoch)
            Volatile.Write(ref extras, true);
    }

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
        Volatile.Write(ref _slots[Index].FramesPlayed, 0);
        ref var slot = ref _slots[Index];
        slot.EffectivePaused = false;
        slot.GainL = slot.GainR = 0f;
        slot.GainsPrimed = false;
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

/// <summary>
/// A bus's state that the mix's passes over every bus read: one contiguous entry per bus, indexed by the bus's number,
/// so the hundreds of buses of virtual voices are a flat walk.
/// </summary>
internal struct BusSlot
{
    internal int State;
    /// <summary>The parent's number, -1 for the master (main thread view, for the audible choice).</summary>
    internal int Parent;
    internal int ChainGainChoice;
    internal float Volume, PanGainL, PanGainR;
    internal float GainL, GainR;
    /// <summary>Main thread: the gain down to the master at the mixer's latest choice of audible voices.</summary>
    internal float ChainGain;
    internal long FramesPlayed;
    internal bool RetireRequested;
    internal bool Paused;
    internal bool Muted;
    internal bool EffectivePaused;
    internal bool HasSignal;
    internal bool HasVirtualVoice;
    internal bool GainsPrimed;
    internal bool SnapGains;
    /// <summary>Filters, a tap, metering or a fade may be set: the bus takes the full pass, never the plain one.</summary>
    internal bool Extras;
}
