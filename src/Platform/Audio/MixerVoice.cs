using Platform.Core;
using System.Runtime.CompilerServices;

namespace Platform.Audio;

/// <summary>
/// One playing sound in the mixer. The main thread claims it, fills it and activates it, then only writes
/// its volatile settings; the audio thread renders it and marks it finished; the main thread frees it.
/// What every pass over all voices reads lives in the mixer's flat slot table, so a virtual voice costs a slot read.
/// </summary>
internal sealed class MixerVoice
{
    internal const int Free = 0, Active = 1, Finished = 2, Reserved = 3;

    internal readonly int Index;
    private readonly VoiceSlot[] _slots;
    private MixerBus _bus;

    internal ref int State => ref _slots[Index].State;

    // Set while reserved, before activation.
    internal VoiceGenerator? Generator;

    /// <summary>Main thread: who catches up settings left stale while the voice was virtual (see Stale).</summary>
    internal IVoiceSettings? Settings;

    /// <summary>Main thread: settings that only matter when synthesised were left unworked; Settings catches them up first.</summary>
    internal bool Stale
    {
        get => _slots[Index].Stale;
        set => _slots[Index].Stale = value;
    }

    /// <summary>The generator has a play position to move while the voice is virtual.</summary>
    internal bool SkipKeepsTime
    {
        get => _slots[Index].SkipKeepsTime;
        set => _slots[Index].SkipKeepsTime = value;
    }

    internal long DelayFrames
    {
        get => _slots[Index].DelayFrames;
        set => _slots[Index].DelayFrames = value;
    }

    /// <summary>Main thread: free the voice as soon as it finishes (its owner has let go).</summary>
    internal bool AutoRelease
    {
        get => _slots[Index].AutoRelease;
        set => _slots[Index].AutoRelease = value;
    }

    // Settings the main thread writes at any time.
    internal MixerBus Bus
    {
        get => Volatile.Read(ref _bus);
        set
        {
            Volatile.Write(ref _bus, value);
            Volatile.Write(ref _slots[Index].Bus, value.Index);
        }
    }

    internal float TargetGainL
    {
        get => Volatile.Read(ref _slots[Index].TargetGainL);
        set => Volatile.Write(ref _slots[Index].TargetGainL, value);
    }

    internal float TargetGainR
    {
        get => Volatile.Read(ref _slots[Index].TargetGainR);
        set => Volatile.Write(ref _slots[Index].TargetGainR, value);
    }

    internal volatile float Pitch = 1f;

    internal bool Paused
    {
        get => Volatile.Read(ref _slots[Index].Paused);
        set => Volatile.Write(ref _slots[Index].Paused, value);
    }

    internal bool StopRequested
    {
        get => Volatile.Read(ref _slots[Index].StopRequested);
        set => Volatile.Write(ref _slots[Index].StopRequested, value);
    }

    internal volatile FilterKind FilterKind;
    internal volatile float Cutoff = 20000f;
    internal volatile float Resonance = 0.707f;

    /// <summary>0 matters most, 256 least; the audible set keeps the most important voices first.</summary>
    internal int Priority
    {
        get => Volatile.Read(ref _slots[Index].Priority);
        set => Volatile.Write(ref _slots[Index].Priority, value);
    }

    /// <summary>Outside the audible set: keeps its settings and its place in time, synthesises nothing.</summary>
    internal bool Virtual
    {
        get => Volatile.Read(ref _slots[Index].Virtual);
        set => Volatile.Write(ref _slots[Index].Virtual, value);
    }

    /// <summary>The voice's entry in the flat table; the audio thread's gains live there.</summary>
    internal ref VoiceSlot Slot => ref _slots[Index];

    /// <summary>Main thread: asks for the voice's slot ahead of a write to its settings.</summary>
    internal unsafe void PrefetchSlot() => Prefetch.At(Unsafe.AsPointer(ref _slots[Index]));

    // Audio thread state.
    internal BiquadFilter Filter;

    internal MixerVoice(int index, MixerBus master, VoiceSlot[] slots)
    {
        Index = index;
        _slots = slots;
        _bus = master;
        ResetSlot(master);
    }

    internal bool IsActiveOrReserved
    {
        get { int s = Volatile.Read(ref State); return s == Active || s == Reserved; }
    }

    internal bool IsFinished => Volatile.Read(ref State) == Finished;

    /// <summary>Main thread: asks the audio thread to jump to a frame of the sound.</summary>
    internal void RequestSeek(long frame) => Interlocked.Exchange(ref _slots[Index].SeekRequest, Math.Max(0, frame));

    // Read first: the exchange would cost every voice a locked write in every block.
    internal long TakeSeekRequest()
    {
        ref long seek = ref _slots[Index].SeekRequest;
        return Volatile.Read(ref seek) < 0 ? -1 : Interlocked.Exchange(ref seek, -1);
    }

    internal void ResetForClaim(MixerBus bus)
    {
        Generator = null;
        Settings = null;
        Pitch = 1f;
        FilterKind = FilterKind.None;
        Cutoff = 20000f;
        Resonance = 0.707f;
        Filter.Reset();
        ResetSlot(bus);
    }

    private void ResetSlot(MixerBus bus)
    {
        ref var s = ref _slots[Index];
        s.DelayFrames = 0;
        s.AutoRelease = false;
        s.SkipKeepsTime = false;
        s.TargetGainL = s.TargetGainR = 1f;
        s.Paused = false;
        s.StopRequested = false;
        s.Priority = 128;
        s.Virtual = false;
        s.Stale = false;
        s.GainL = s.GainR = 0f;
        s.GainsPrimed = false;
        Interlocked.Exchange(ref s.SeekRequest, -1);
        Bus = bus;
    }
}

/// <summary>
/// A voice's state that the passes over every voice read (the audible choice on the main thread, the mix on the
/// audio thread): one contiguous entry per voice, indexed by the voice's number.
/// </summary>
internal struct VoiceSlot
{
    internal int State;
    internal int Bus;
    internal int Priority;
    internal float TargetGainL, TargetGainR;
    internal float GainL, GainR;
    internal long DelayFrames;
    internal long SeekRequest;
    internal bool Virtual;
    internal bool StopRequested;
    internal bool Paused;
    internal bool SkipKeepsTime;
    internal bool AutoRelease;
    internal bool GainsPrimed;
    // Main thread only.
    internal bool Stale;
}
