using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The one software mixer: float stereo at the output's rate. The main thread claims voices and buses and writes
/// their settings; Render runs on the audio thread, takes no lock and allocates nothing.
/// </summary>
public sealed class Mixer
{
    /// <summary>Longest block mixed in one pass; longer requests are split.</summary>
    public const int MaxBlockFrames = 512;
    private const int MaxDepth = 32;

    private readonly MixerVoice[] _voices;
    private readonly VoiceSlot[] _voiceSlots;
    private readonly MixerBus[] _buses;
    private readonly BusSlot[] _busSlots;
    private readonly int[] _order;
    // Each ordered bus's parent number (-1 for the master), built with the order.
    private readonly int[] _orderParents;
    private readonly int[] _depthCounts = new int[MaxDepth + 1];
    private readonly float[] _scratch = new float[MaxBlockFrames * 2];
    private readonly float[] _monoScratch = new float[MaxBlockFrames];
    // Filtered mono voices wait here, one to a lane, until eight can be filtered side by side; then they are mixed
    // in the order they came, so every bus sums its voices as it would one by one.
    private readonly float[] _laneMono = new float[BiquadFilter.Lanes * MaxBlockFrames];
    private readonly float[] _laneScratch = new float[BiquadFilter.Lanes * MaxBlockFrames];
    private readonly float[] _laneTable = new float[BiquadFilter.LaneFields * BiquadFilter.Lanes];
    private readonly MixerVoice?[] _waiting = new MixerVoice?[BiquadFilter.Lanes];
    private readonly MixerBus?[] _waitingBuses = new MixerBus?[BiquadFilter.Lanes];
    private readonly float[] _waitingGains = new float[BiquadFilter.Lanes * 2];
    private readonly bool[] _waitingEnds = new bool[BiquadFilter.Lanes];
    private int _waitingCount;
    private bool _lanes = BiquadFilter.LanesSupported;
    private int _orderCount;
    private int _topology;
    private int _builtTopology = -1;
    private int _voiceLimit;
    private int _busLimit = 1;
    private readonly float[] _audibleKeys;
    private readonly int[] _audibleVoices;
    // The voices heard before this choice (within earshot), and the choice that last put each voice in the audible set:
    // after the choice only these and the newly heard change sides, so the hundreds that stay virtual are not looked at again.
    private readonly int[] _wereHeard;
    private readonly int[] _heardAtChoice;
    private int _maxAudibleVoices = DefaultAudibleVoices;

    /// <summary>Voices synthesised at once unless a game sets otherwise.</summary>
    public const int DefaultAudibleVoices = 32;

    /// <summary>Below this gain (about −100 dB) a voice is out of earshot and virtual whatever the cap.</summary>
    public const float InaudibleGain = 1e-5f;
    private long _framesRendered;
    private int _choice;
    private volatile bool _filterFaulted;

    /// <summary>
    /// A mixer at the given rate with room for the given numbers of voices and buses; the room is generous
    /// because voices past the audible set cost almost nothing (a hundred heard cars hold over a thousand).
    /// </summary>
    public Mixer(int sampleRate, int voiceCapacity = 4096, int busCapacity = 4096)
    {
        if (sampleRate < 8000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be 8000..384000.");
        SampleRate = sampleRate;
        _buses = new MixerBus[busCapacity];
        _busSlots = new BusSlot[busCapacity];
        for (int i = 0; i < busCapacity; i++) _buses[i] = new MixerBus(i, _busSlots);
        _order = new int[busCapacity];
        _orderParents = new int[busCapacity];
        MasterBus = _buses[0];
        MasterBus.ResetForClaim(null, "master");
        MasterBus.Buffer = new float[MaxBlockFrames * 2];
        MasterBus.State = 1;
        _voices = new MixerVoice[voiceCapacity];
        _voiceSlots = new VoiceSlot[voiceCapacity];
        for (int i = 0; i < voiceCapacity; i++) _voices[i] = new MixerVoice(i, MasterBus, _voiceSlots);
        _audibleKeys = new float[voiceCapacity];
        _audibleVoices = new int[voiceCapacity];
        _wereHeard = new int[voiceCapacity];
        _heardAtChoice = new int[voiceCapacity];
    }

    /// <summary>
    /// The size of the audible set (default 32): each frame the most important, then loudest voices are
    /// synthesised and the rest become virtual, keeping their settings and their place in time until they
    /// are among the loudest again. At least 1.
    /// </summary>
    public int MaxAudibleVoices
    {
        get => _maxAudibleVoices;
        set => _maxAudibleVoices = Math.Max(1, value);
    }

    /// <summary>Voices playing but not synthesised at the last frame's choice (main thread view).</summary>
    public int VirtualVoiceCount
    {
        get
        {
            int n = 0, limit = Volatile.Read(ref _voiceLimit);
            for (int i = 0; i < limit; i++) if (_voices[i].IsActiveOrReserved && _voices[i].Virtual) n++;
            return n;
        }
    }

    /// <summary>Filtered mono voices are filtered eight side by side where the hardware can (set before mixing starts).</summary>
    internal bool FiltersSideBySide
    {
        get => _lanes;
        set => _lanes = value && BiquadFilter.LanesSupported;
    }

    /// <summary>Frames per second of the mix.</summary>
    public int SampleRate { get; }

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    internal MixerBus MasterBus { get; }

    /// <summary>Main thread: the voices' flat table, indexed by a voice's Index, for owners that write many voices' gains.</summary>
    internal VoiceSlot[] VoiceSlots => _voiceSlots;

    /// <summary>Voices currently playing or waiting to start (main thread view).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0, limit = Volatile.Read(ref _voiceLimit);
            for (int i = 0; i < limit; i++) if (_voices[i].IsActiveOrReserved) n++;
            return n;
        }
    }

    // ---- Main thread ----

    /// <summary>Main thread: a new bus under the parent (the master when null), or null when all are in use.</summary>
    internal MixerBus? CreateBus(MixerBus? parent, string name)
    {
        parent ??= MasterBus;
        if (parent.Depth >= MaxDepth) throw new InvalidOperationException("Buses nest too deep.");
        for (int i = 1; i < _buses.Length; i++)
        {
            var bus = _buses[i];
            if (Volatile.Read(ref bus.State) != 0 || bus.RetireRequested) continue;
            if (bus.Buffer.Length == 0) bus.Buffer = new float[MaxBlockFrames * 2];
            bus.ResetForClaim(parent, name);
            Volatile.Write(ref bus.State, 1);
            if (i + 1 > _busLimit) Volatile.Write(ref _busLimit, i + 1);
            Interlocked.Increment(ref _topology);
            return bus;
        }
        Log.Warning($"Audio: no free mixer bus for '{name}'.");
        return null;
    }

    /// <summary>Main thread: lets the audio thread free the bus at its next block. Its voices must be gone.</summary>
    internal void ReleaseBus(MixerBus? bus)
    {
        if (bus is null || bus == MasterBus || Volatile.Read(ref bus.State) != 1) return;
        bus.RetireRequested = true;
        Interlocked.Increment(ref _topology);
    }

    /// <summary>Main thread: moves a bus (without children of its own) under another parent.</summary>
    internal void Reparent(MixerBus bus, MixerBus? parent)
    {
        parent ??= MasterBus;
        if (bus == MasterBus || bus.Parent == parent) return;
        bus.Parent = parent;
        bus.Depth = parent.Depth + 1;
        Interlocked.Increment(ref _topology);
    }

    /// <summary>Main thread: reserves a voice for the generator on the bus; null when all are in use.</summary>
    internal MixerVoice? ClaimVoice(VoiceGenerator generator, MixerBus? bus)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (Volatile.Read(ref _voiceSlots[i].State) != MixerVoice.Free) continue;
            var v = _voices[i];
            v.ResetForClaim(bus ?? MasterBus);
            v.Generator = generator;
            v.SkipKeepsTime = generator.KeepsTimeWhenSkipped;
            v.State = MixerVoice.Reserved;
            if (i + 1 > _voiceLimit) Volatile.Write(ref _voiceLimit, i + 1);
            return v;
        }
        Log.Warning("Audio: all mixer voices are in use; a sound was dropped.");
        return null;
    }

    /// <summary>Main thread: hands a reserved voice to the audio thread.</summary>
    internal static void Activate(MixerVoice voice)
    {
        if (voice.State == MixerVoice.Reserved) Volatile.Write(ref voice.State, MixerVoice.Active);
    }

    /// <summary>Main thread: gives a voice up; it is stopped with a short fade and freed once the audio thread lets go.</summary>
    internal static void Abandon(MixerVoice? voice)
    {
        if (voice is null) return;
        int s = Volatile.Read(ref voice.State);
        if (s == MixerVoice.Reserved || s == MixerVoice.Finished)
        {
            voice.Generator = null;
            Volatile.Write(ref voice.State, MixerVoice.Free);
            return;
        }
        if (s != MixerVoice.Active) return;
        voice.AutoRelease = true;
        voice.StopRequested = true;
    }

    /// <summary>Main thread, once per frame: frees abandoned voices that finished, chooses the audible set and reports filter faults.</summary>
    public void Maintain()
    {
        ChooseAudibleVoices();
        if (!_filterFaulted) return;
        _filterFaulted = false;
        int busLimit = Volatile.Read(ref _busLimit);
        for (int i = 0; i < busLimit; i++)
        {
            var fault = _buses[i].FilterFault;
            if (fault is null) continue;
            _buses[i].FilterFault = null;
            Log.Error($"Audio: a filter on '{_buses[i].Name}' failed on the audio thread and was switched off: {fault.Message}");
        }
    }

    // Sorted by priority, then by how loud the voice would reach the master: the first ones are heard.
    // The same walk frees the abandoned voices that finished.
    private void ChooseAudibleVoices()
    {
        _choice++;
        int limit = Volatile.Read(ref _voiceLimit);
        int count = 0, wereHeard = 0, lastBus = int.MinValue;
        float lastChainGain = 0f;
        var slots = _voiceSlots;
        for (int i = 0; i < limit; i++)
        {
            ref var s = ref slots[i];
            int state = Volatile.Read(ref s.State);
            if (state == MixerVoice.Finished && s.AutoRelease)
            {
                s.AutoRelease = false;
                _voices[i].Generator = null;
                Volatile.Write(ref s.State, MixerVoice.Free);
                continue;
            }
            if (state != MixerVoice.Active && state != MixerVoice.Reserved) continue;
            // An event's voices sit side by side on its bus: its chain gain is taken from the voice before.
            int bus = Volatile.Read(ref s.Bus);
            if (bus != lastBus) { lastBus = bus; lastChainGain = ChainGain(bus); }
            float gain = MathF.Max(Volatile.Read(ref s.TargetGainL), Volatile.Read(ref s.TargetGainR)) * lastChainGain;
            if (!(gain > InaudibleGain))
            {
                // Written only when it changes: most voices keep their side from frame to frame, and their slots stay clean.
                if (!Volatile.Read(ref s.Virtual)) Volatile.Write(ref s.Virtual, true);
                continue;
            }
            _audibleKeys[count] = Volatile.Read(ref s.Priority) + 1f / (1f + gain);
            _audibleVoices[count] = i;
            count++;
            if (!Volatile.Read(ref s.Virtual)) _wereHeard[wereHeard++] = i;
        }
        int heard = KeepLowest(_audibleKeys, _audibleVoices, count, _maxAudibleVoices);
        for (int k = 0; k < heard; k++)
        {
            int i = _audibleVoices[k];
            ref var s = ref slots[i];
            _heardAtChoice[i] = _choice;
            // Settings first, then the flag: the audio thread never synthesises a voice with stale ones.
            if (s.Stale)
            {
                s.Stale = false;
                _voices[i].Settings?.CatchUp(_voices[i]);
            }
            if (Volatile.Read(ref s.Virtual)) Volatile.Write(ref s.Virtual, false);
        }
        // Heard before and not now: virtual. Every other voice within earshot was virtual and stays so.
        for (int k = 0; k < wereHeard; k++)
        {
            int i = _wereHeard[k];
            if (_heardAtChoice[i] != _choice) Volatile.Write(ref slots[i].Virtual, true);
        }
    }

    /// <summary>
    /// Moves the entries with the lowest keys (at most max of them) to the front, in order, and returns how many
    /// that is; the rest keep no order. One pass with a short sorted front, so thousands of voices stay cheap.
    /// </summary>
    internal static int KeepLowest(float[] keys, int[] items, int count, int max)
    {
        int front = 0;
        for (int i = 0; i < count; i++)
        {
            float key = keys[i];
            if (front == max && key >= keys[front - 1]) continue;
            int item = items[i];
            // The entry at the end of a full front drops out to where this one was.
            int at = front < max ? front++ : front - 1;
            if (at != i) { keys[i] = keys[at]; items[i] = items[at]; }
            while (at > 0 && keys[at - 1] > key)
            {
                keys[at] = keys[at - 1];
                items[at] = items[at - 1];
                at--;
            }
            keys[at] = key;
            items[at] = item;
        }
        return front;
    }

    // Each bus's gain down to the master, worked out once per choice however many voices share the bus.
    private float ChainGain(int index)
    {
        if (index < 0) return 1f;
        ref var bus = ref _busSlots[index];
        if (bus.ChainGainChoice == _choice) return bus.ChainGain;
        float own = Volatile.Read(ref bus.Muted) || Volatile.Read(ref bus.Paused) ? 0f
            : Volatile.Read(ref bus.Volume) * MathF.Max(Volatile.Read(ref bus.PanGainL), Volatile.Read(ref bus.PanGainR));
        int parent = bus.Parent;
        float gain = own > 0f && parent >= 0 && parent != index ? own * ChainGain(parent) : own;
        bus.ChainGain = gain;
        bus.ChainGainChoice = _choice;
        return gain;
    }

    // ---- Audio thread ----

    /// <summary>Mixes interleaved stereo frames into the span (its length / 2 frames). Audio thread; allocation-free.</summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(MaxBlockFrames, frames - done);
            RenderBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
        Interlocked.Add(ref _framesRendered, frames);
    }

    private void RenderBlock(Span<float> dest, int frames)
    {
        int topology = Volatile.Read(ref _topology);
        if (topology != _builtTopology) RebuildOrder(topology);

        int samples = frames * 2;
        var buses = _busSlots;
        for (int k = 0; k < _orderCount; k++)
        {
            ref var bus = ref buses[_order[k]];
            int parent = _orderParents[k];
            bus.EffectivePaused = Volatile.Read(ref bus.Paused) || (parent >= 0 && buses[parent].EffectivePaused);
            // Cleared when something first mixes into it: most buses of virtual voices stay silent.
            bus.HasSignal = false;
            bus.HasVirtualVoice = false;
        }

        int voiceLimit = Volatile.Read(ref _voiceLimit);
        var voices = _voiceSlots;
        // An event's voices sit side by side on its one bus: the bus last found playing and marked is not looked up again.
        int playingBus = -1;
        for (int i = 0; i < voiceLimit; i++)
        {
            ref var v = ref voices[i];
            if (Volatile.Read(ref v.State) != MixerVoice.Active) continue;
            if (Volatile.Read(ref v.Virtual) && !Volatile.Read(ref v.StopRequested) && !Volatile.Read(ref v.Paused)
                && !v.SkipKeepsTime && v.DelayFrames == 0 && Volatile.Read(ref v.SeekRequest) < 0)
            {
                // The common case by far: a virtual synthesiser on a playing bus only lets its block pass.
                int index = Volatile.Read(ref v.Bus);
                bool plays = index == playingBus;
                if (!plays)
                {
                    ref var bus = ref buses[index];
                    plays = IsLive(ref bus) && !bus.EffectivePaused;
                    if (plays)
                    {
                        bus.HasVirtualVoice = true;
                        playingBus = index;
                    }
                }
                if (plays)
                {
                    // Written only when they change: a voice that stays virtual keeps a clean slot.
                    if (!v.GainsPrimed || v.GainL != 0f || v.GainR != 0f)
                    {
                        v.GainL = v.GainR = 0f;
                        v.GainsPrimed = true;
                    }
                    continue;
                }
            }
            RenderVoice(_voices[i], frames);
        }
        MixWaiting(frames);

        dest.Clear();
        for (int k = _orderCount - 1; k >= 0; k--)
        {
            int index = _order[k];
            ref var bus = ref buses[index];
            if (bus.EffectivePaused) continue;
            int parent = _orderParents[k];
            if (parent >= 0 && !IsLive(ref buses[parent])) continue;
            if (!bus.HasSignal && !Volatile.Read(ref bus.Extras))
            {
                // Plain volume and panning and silence in: only time passes (the gains follow, for when sound comes).
                float vol = Volatile.Read(ref bus.Muted) ? 0f : Volatile.Read(ref bus.Volume);
                bus.GainL = vol * Volatile.Read(ref bus.PanGainL);
                bus.GainR = vol * Volatile.Read(ref bus.PanGainR);
                bus.GainsPrimed = true;
                Volatile.Write(ref bus.SnapGains, false);
                Volatile.Write(ref bus.FramesPlayed, bus.FramesPlayed + frames);
                continue;
            }
            var b = _buses[index];
            FinishBus(b, frames, b.Parent, dest);
        }

        Clip(dest[..samples]);
    }

    /// <summary>Limits every sample to -1..1, a NaN to silence; eight at a time where the hardware can.</summary>
    internal static void Clip(Span<float> samples)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var low = Vector256.Create(-1f);
            var high = Vector256.Create(1f);
            ref float at = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(samples);
            for (; i + 8 <= samples.Length; i += 8)
            {
                var v = Vector256.LoadUnsafe(ref at, (nuint)i);
                var clipped = Vector256.Min(Vector256.Max(v, low), high);
                // Only a NaN differs from itself.
                Vector256.ConditionalSelect(Vector256.Equals(v, v), clipped, Vector256<float>.Zero).StoreUnsafe(ref at, (nuint)i);
            }
        }
        for (; i < samples.Length; i++)
        {
            float s = samples[i];
            samples[i] = s > 1f ? 1f : s < -1f ? -1f : float.IsNaN(s) ? 0f : s;
        }
    }

    private static bool IsLive(MixerBus bus) => Volatile.Read(ref bus.State) == 1 && !bus.RetireRequested;

    private static bool IsLive(ref BusSlot bus) => Volatile.Read(ref bus.State) == 1 && !Volatile.Read(ref bus.RetireRequested);

    private void RebuildOrder(int topology)
    {
        int limit = Volatile.Read(ref _busLimit);
        for (int i = 1; i < limit; i++)
        {
            var bus = _buses[i];
            if (bus.RetireRequested && Volatile.Read(ref bus.State) == 1)
            {
                bus.Parent = null;
                bus.Filters = null;
                bus.Tap = null;
                bus.RetireRequested = false;
                Volatile.Write(ref bus.State, 0);
            }
        }
        Array.Clear(_depthCounts);
        for (int i = 0; i < limit; i++)
            if (Volatile.Read(ref _buses[i].State) == 1) _depthCounts[_buses[i].Depth]++;
        int total = 0;
        for (int d = 0; d <= MaxDepth; d++)
        {
            int c = _depthCounts[d];
            _depthCounts[d] = total;
            total += c;
        }
        for (int i = 0; i < limit; i++)
        {
            if (Volatile.Read(ref _buses[i].State) != 1) continue;
            int at = _depthCounts[_buses[i].Depth]++;
            _order[at] = i;
            _orderParents[at] = _buses[i].Parent?.Index ?? -1;
        }
        _orderCount = total;
        _builtTopology = topology;
    }

    private void RenderVoice(MixerVoice v, int frames)
    {
        var bus = v.Bus;
        bool stopping = v.StopRequested;
        var gen = v.Generator;
        // A voice whose bus went away, or that was stopped while silent anyway, is done without a ramp.
        if (gen is null || !IsLive(bus) || (stopping && (v.Paused || bus.Slot.EffectivePaused)))
        {
            Volatile.Write(ref v.State, MixerVoice.Finished);
            return;
        }
        if (v.Paused || bus.Slot.EffectivePaused) return;

        int start = 0;
        if (v.DelayFrames > 0 && !stopping)
        {
            if (v.DelayFrames >= frames) { v.DelayFrames -= frames; return; }
            start = (int)v.DelayFrames;
            v.DelayFrames = 0;
        }

        long seek = v.TakeSeekRequest();
        if (seek >= 0) gen.Seek(seek);

        if (v.Virtual && !stopping)
        {
            // Heard by nobody: its time passes, nothing is synthesised, and it fades in from silence when it returns.
            // A synthesiser has no position to keep: the call, and the walk to its object, are left out.
            int passed = v.SkipKeepsTime ? gen.Skip(frames - start, v.Pitch, SampleRate) : frames - start;
            v.Slot.GainL = v.Slot.GainR = 0f;
            v.Slot.GainsPrimed = true;
            bus.Slot.HasVirtualVoice = true;
            if (passed < frames - start) Volatile.Write(ref v.State, MixerVoice.Finished);
            return;
        }

        int want = frames - start;
        var kind = v.FilterKind;
        float tl = stopping ? 0f : v.TargetGainL, tr = stopping ? 0f : v.TargetGainR;
        if (!v.Slot.GainsPrimed) { v.Slot.GainL = tl; v.Slot.GainR = tr; v.Slot.GainsPrimed = true; }
        int got;
        bool lane = _lanes && kind != FilterKind.None && gen.IsMono && !stopping;
        var monoBlock = lane ? _laneMono.AsSpan(_waitingCount * MaxBlockFrames, MaxBlockFrames) : _monoScratch;
        if (gen.IsMono && !stopping && (got = gen.RenderMono(monoBlock.Slice(start, want), want, v.Pitch, SampleRate)) >= 0)
        {
            // One channel synthesised, filtered and spread to both sides with their gains as it is mixed.
            var mono = monoBlock[..frames];
            if (start > 0) mono[..start].Clear();
            if (got < want) mono.Slice(start + got).Clear();
            if (lane)
            {
                v.Filter.Configure(kind, v.Cutoff, v.Resonance, SampleRate);
                Wait(v, bus, tl, tr, got < want, frames);
                return;
            }
            MixWaiting(frames);
            if (kind != FilterKind.None)
            {
                v.Filter.Configure(kind, v.Cutoff, v.Resonance, SampleRate);
                v.Filter.ProcessSamples(mono, frames);
            }
            AccumulateMonoRamped(mono, bus.Buffer.AsSpan(0, frames * 2), frames, v.Slot.GainL, v.Slot.GainR, tl, tr, fresh: !bus.Slot.HasSignal);
        }
        else
        {
            MixWaiting(frames);
            var scratch = _scratch.AsSpan(0, frames * 2);
            if (start > 0) scratch[..(start * 2)].Clear();
            got = stopping ? want : gen.Render(scratch.Slice(start * 2), want, v.Pitch, SampleRate);
            if (got < 0) got = 0;
            if (got < want) scratch.Slice((start + got) * 2).Clear();
            if (kind != FilterKind.None)
            {
                v.Filter.Configure(kind, v.Cutoff, v.Resonance, SampleRate);
                if (gen.IsMono) v.Filter.ProcessMono(scratch, frames);
                else v.Filter.Process(scratch, frames);
            }
            AccumulateRamped(scratch, Signal(bus, frames * 2), frames, v.Slot.GainL, v.Slot.GainR, tl, tr);
        }
        bus.Slot.HasSignal = true;
        v.Slot.GainL = tl;
        v.Slot.GainR = tr;

        if (stopping || got < want) Volatile.Write(ref v.State, MixerVoice.Finished);
    }

    // A synthesised, filter-configured mono voice takes the next lane; a full set is filtered and mixed.
    private void Wait(MixerVoice v, MixerBus bus, float tl, float tr, bool ends, int frames)
    {
        int k = _waitingCount++;
        _waiting[k] = v;
        _waitingBuses[k] = bus;
        _waitingGains[2 * k] = tl;
        _waitingGains[2 * k + 1] = tr;
        _waitingEnds[k] = ends;
        if (_waitingCount == BiquadFilter.Lanes) MixWaiting(frames);
    }

    /// <summary>Filters the waiting voices side by side and mixes them into their buses in the order they came.</summary>
    private void MixWaiting(int frames)
    {
        int count = _waitingCount;
        if (count == 0) return;
        _waitingCount = 0;
        var table = _laneTable.AsSpan();
        for (int k = 0; k < count; k++) _waiting[k]!.Filter.ToLane(table, k);
        if (count < BiquadFilter.Lanes)
        {
            // Idle lanes filter silence through nothing, so no stale sample slows the others down.
            for (int f = 0; f < BiquadFilter.LaneFields; f++) table.Slice(f * BiquadFilter.Lanes + count, BiquadFilter.Lanes - count).Clear();
            for (int k = count; k < BiquadFilter.Lanes; k++) _laneMono.AsSpan(k * MaxBlockFrames, frames).Clear();
        }
        BiquadFilter.ProcessLanes(_laneMono, MaxBlockFrames, frames, _laneScratch, table);
        for (int k = 0; k < count; k++)
        {
            var v = _waiting[k]!;
            var bus = _waitingBuses[k]!;
            _waiting[k] = null;
            _waitingBuses[k] = null;
            v.Filter.FromLane(table, k);
            float tl = _waitingGains[2 * k], tr = _waitingGains[2 * k + 1];
            AccumulateMonoRamped(_laneMono.AsSpan(k * MaxBlockFrames, frames), bus.Buffer.AsSpan(0, frames * 2), frames, v.Slot.GainL, v.Slot.GainR, tl, tr,
                fresh: !bus.Slot.HasSignal);
            bus.Slot.HasSignal = true;
            v.Slot.GainL = tl;
            v.Slot.GainR = tr;
            if (_waitingEnds[k]) Volatile.Write(ref v.State, MixerVoice.Finished);
        }
    }

    /// <summary>target += source x gains ramped linearly over the block, for interleaved stereo; vectorised.</summary>
    private static void AccumulateRamped(ReadOnlySpan<float> source, Span<float> target, int frames, float fromL, float fromR, float toL, float toR)
    {
        System.Diagnostics.Debug.Assert(source.Length >= frames * 2 && target.Length >= frames * 2);
        float dl = (toL - fromL) / frames, dr = (toR - fromR) / frames;
        int samples = frames * 2;
        int width = Vector<float>.Count;
        int i = 0;
        if (Vector.IsHardwareAccelerated && width % 2 == 0 && samples >= width)
        {
            // Lanes alternate left and right; each vector covers width / 2 frames of the ramp.
            Span<float> gains = stackalloc float[width];
            Span<float> steps = stackalloc float[width];
            for (int j = 0; j < width / 2; j++)
            {
                gains[2 * j] = fromL + dl * (j + 1);
                gains[2 * j + 1] = fromR + dr * (j + 1);
                steps[2 * j] = dl * (width / 2);
                steps[2 * j + 1] = dr * (width / 2);
            }
            var g = new Vector<float>(gains);
            var step = new Vector<float>(steps);
            ref float src = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(source);
            ref float dst = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(target);
            for (; i <= samples - width; i += width)
            {
                var sum = Vector.LoadUnsafe(ref dst, (nuint)i) + Vector.LoadUnsafe(ref src, (nuint)i) * g;
                sum.StoreUnsafe(ref dst, (nuint)i);
                g += step;
            }
        }
        for (; i < samples; i += 2)
        {
            int frame = i / 2 + 1;
            target[i] += source[i] * (fromL + dl * frame);
            target[i + 1] += source[i + 1] * (fromR + dr * frame);
        }
    }

    /// <summary>
    /// target += one channel x each side's gain, ramped linearly over the block, into interleaved stereo. A fresh target
    /// (nothing mixed into it yet this block) is taken as cleared without being read: 0 + x, the same samples.
    /// </summary>
    internal static unsafe void AccumulateMonoRamped(ReadOnlySpan<float> source, Span<float> target, int frames, float fromL, float fromR, float toL, float toR,
        bool fresh = false)
    {
        if (source.Length < frames || target.Length < frames * 2) throw new ArgumentException("Blocks too short for the frames.");
        float dl = (toL - fromL) / frames, dr = (toR - fromR) / frames;
        fixed (float* src = source, dst = target)
        {
            int i = 0;
            if (Avx2.IsSupported && frames >= 4)
            {
                // Four frames a step: each sample spread to its frame's two lanes, the gains worked out as the loop
                // below does (frame number times step, plus start), so both paths give the same samples.
                var spread = Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3);
                var lanes = Vector256.Create(1f, 1f, 2f, 2f, 3f, 3f, 4f, 4f);
                var steps = Vector256.Create(dl, dr, dl, dr, dl, dr, dl, dr);
                var starts = Vector256.Create(fromL, fromR, fromL, fromR, fromL, fromR, fromL, fromR);
                for (; i + 4 <= frames; i += 4)
                {
                    var x = Avx2.PermuteVar8x32(Vector128.Load(src + i).ToVector256Unsafe(), spread);
                    var gains = starts + steps * (lanes + Vector256.Create((float)i));
                    var under = fresh ? Vector256<float>.Zero : Vector256.Load(dst + 2 * i);
                    (under + x * gains).Store(dst + 2 * i);
                }
            }
            for (; i < frames; i++)
            {
                float x = src[i];
                float underL = fresh ? 0f : dst[2 * i], underR = fresh ? 0f : dst[2 * i + 1];
                dst[2 * i] = underL + x * (fromL + dl * (i + 1));
                dst[2 * i + 1] = underR + x * (fromR + dr * (i + 1));
            }
        }
    }

    // The bus buffer to mix into, cleared the first time in a block.
    private static Span<float> Signal(MixerBus bus, int samples)
    {
        var buffer = bus.Buffer.AsSpan(0, samples);
        if (!bus.Slot.HasSignal) buffer.Clear();
        return buffer;
    }

    /// <summary>Filters, fades and sums the bus into its parent's buffer (the output for the master).</summary>
    private void FinishBus(MixerBus bus, int frames, MixerBus? parent, Span<float> output)
    {
        float vol = bus.Muted ? 0f : bus.Volume;
        float tl = vol * bus.PanGainL, tr = vol * bus.PanGainR;
        // A bus fed only by virtual voices is virtual too: its filter callbacks (synthesisers among them) rest.
        bool idle = !bus.Slot.HasSignal && (bus.Filters is null || bus.Slot.HasVirtualVoice) && bus.Tap is null && !bus.MeteringEnabled
            && !bus.FadeOutRequested && bus.FadeGain >= 1f && bus.FadeEpoch == bus.SeenFadeEpoch;
        if (idle)
        {
            // Silence in, silence out: only time passes (its taps and fades would need the samples).
            bus.Slot.GainL = tl;
            bus.Slot.GainR = tr;
            bus.Slot.GainsPrimed = true;
            bus.AddFramesPlayed(frames);
            bus.SettleExtras();
            return;
        }
        var buffer = Signal(bus, frames * 2);
        bus.Slot.HasSignal = true;
        var target = parent is null ? output : Signal(parent, frames * 2);
        if (parent is not null) parent.Slot.HasSignal = true;

        var filters = bus.Filters;
        if (filters is not null)
        {
            int count = Math.Min(bus.FilterCount, filters.Length);
            try
            {
                for (int f = 0; f < count; f++) filters[f].OnAudioFilterRead(buffer, 2);
            }
            catch (Exception e)
            {
                bus.Filters = null;
                bus.FilterFault = e;
                _filterFaulted = true;
            }
        }

        int epoch = bus.FadeEpoch;
        if (epoch != bus.SeenFadeEpoch) { bus.SeenFadeEpoch = epoch; bus.FadeGain = 1f; }
        float fadeStep = 0f;
        if (bus.FadeOutRequested && !bus.FadeOutDone)
        {
            float seconds = bus.FadeOutSeconds;
            fadeStep = seconds > 0f ? 1f / (seconds * SampleRate) : 1f;
        }

        if (!bus.Slot.GainsPrimed | bus.TakeSnap()) { bus.Slot.GainL = tl; bus.Slot.GainR = tr; bus.Slot.GainsPrimed = true; }
        bool needsOwnCopy = fadeStep > 0f || bus.FadeGain < 1f || bus.MeteringEnabled || bus.Tap is not null;
        if (!needsOwnCopy)
        {
            // The common case: ramp the gains and sum into the parent in one pass.
            AccumulateRamped(buffer, target, frames, bus.Slot.GainL, bus.Slot.GainR, tl, tr);
        }
        else
        {
            float gl = bus.Slot.GainL, gr = bus.Slot.GainR;
            float dl = (tl - gl) / frames, dr = (tr - gr) / frames;
            float fade = bus.FadeGain;
            for (int i = 0; i < frames; i++)
            {
                gl += dl;
                gr += dr;
                if (fadeStep > 0f) { fade -= fadeStep; if (fade < 0f) fade = 0f; }
                buffer[2 * i] *= gl * fade;
                buffer[2 * i + 1] *= gr * fade;
            }
            bus.FadeGain = fade;
            if (fadeStep > 0f && fade <= 0f) bus.FadeOutDone = true;
            if (bus.MeteringEnabled) bus.Meter(buffer, frames);
            bus.Tap?.Write(buffer, frames);
            for (int i = 0; i < buffer.Length; i++) target[i] += buffer[i];
        }
        bus.Slot.GainL = tl;
        bus.Slot.GainR = tr;
        bus.AddFramesPlayed(frames);
        bus.SettleExtras();
    }
}
