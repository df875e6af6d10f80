using Platform.Core;

namespace Platform.Audio.Middleware;

/// <summary>
/// The event-based sound system on top of the mixer: banks (JSON files) of events built from instruments whose
/// volume, pitch and filter follow parameters; instances, one-shots, buses, VCAs and DSP units. Main thread only;
/// updated once per frame at the end of the frame. A documented singleton, reset between worlds.
/// </summary>
public static class AudioMiddleware
{
    /// <summary>Hook order at the end of the frame: before the engine hands the frame's settings to the mixer.</summary>
    public const int HookOrder = 0;

    private static readonly Dictionary<string, BankRecord> s_banks = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<Guid, EventDefinition> s_eventsByGuid = new();
    private static readonly Dictionary<string, EventDefinition> s_eventsByPath = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Guid> s_strings = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, BusRecord> s_buses = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, VcaRecord> s_vcas = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<InstanceRecord> s_instances = new();
    // The instances the frame's update looks at: started ones, and released ones waiting to go. Hundreds more wait stopped.
    private static readonly List<InstanceRecord> s_updated = new();
    private static readonly Stack<int> s_freeSlots = new();
    private static readonly HashSet<Guid> s_warnedMissing = new();
    private static readonly Action<float> s_hook = Update;
    // Components waiting for the middleware or a bank; told at the end of a frame in which either came, never polled.
    // By reference: delegates of one type may share a hash code, which thousands of cars would turn into a scan.
    private static readonly HashSet<Action> s_bankListeners = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Action> s_telling = new();
    private static bool s_banksChanged;
    private static EngineLoop? s_loop;
    private static Mixer? s_mixer;
    private static BusRecord? s_root;
    private const uint FirstSeed = 0x9E3779B9u;
    private static uint s_seed = FirstSeed;

    static AudioMiddleware() => EngineLoop.AddResetHook(ResetWorld);

    // A new world drops the old world's listeners too; a plain restart of the middleware keeps them waiting.
    private static void ResetWorld()
    {
        Shutdown();
        s_bankListeners.Clear();
        s_telling.Clear();
    }

    /// <summary>The path of the master bus; pausing it pauses every event.</summary>
    public const string MasterBusPath = "bus:/";

    /// <summary>True after Initialize.</summary>
    public static bool IsInitialized => s_mixer is not null;

    /// <summary>Where banks loaded by name are found: "&lt;name&gt;.json" in this folder.</summary>
    public static string BankFolder { get; set; } = DefaultBankFolder;

    /// <summary>The banks folder shipped with the app.</summary>
    public static string DefaultBankFolder => Path.Combine(AppContext.BaseDirectory, "Sound", "Banks");

    /// <summary>True when a master bank and a strings bank are loaded.</summary>
    public static bool HaveMasterBanksLoaded
    {
        get
        {
            bool master = false, strings = false;
            foreach (var b in s_banks.Values)
            {
                if (b.State != BankLoadingState.Loaded) continue;
                master |= b.IsMaster;
                strings |= b.IsStrings;
            }
            return master && strings;
        }
    }

    /// <summary>True when no bank is still loading.</summary>
    public static bool HaveAllBanksLoaded
    {
        get
        {
            foreach (var b in s_banks.Values) if (b.State == BankLoadingState.Loading) return false;
            return true;
        }
    }

    /// <summary>Starts the middleware on the engine's mixer (starting one on a null output if needed) and hooks it into the loop.</summary>
    public static void Initialize(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Shutdown();
        if (!AudioEngine.IsRunning) AudioEngine.Start(loop, new NullAudioOutput());
        s_mixer = AudioEngine.Mixer;
        s_loop = loop;
        s_root = new BusRecord { Path = MasterBusPath, Mixer = s_mixer.CreateBus(s_mixer.MasterBus, MasterBusPath)! };
        s_buses[MasterBusPath] = s_root;
        loop.AddHook(LoopPhase.EndOfFrame, s_hook, HookOrder);
        s_banksChanged = true;
    }

    /// <summary>
    /// Calls the listener at the end of every frame in which the middleware started or a bank newly loaded or
    /// failed to, until it is removed (by the same delegate object); a listener removed by an earlier one in the same
    /// round is not called.
    /// </summary>
    public static void AddBankListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        s_bankListeners.Add(listener);
    }

    public static void RemoveBankListener(Action listener) => s_bankListeners.Remove(listener);

    private static void TellBankListeners()
    {
        s_banksChanged = false;
        if (s_bankListeners.Count == 0) return;
        s_telling.AddRange(s_bankListeners);
        try
        {
            foreach (var listener in s_telling)
            {
                if (!s_bankListeners.Contains(listener)) continue;
                try { listener(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { s_telling.Clear(); }
    }

    /// <summary>Drops every bank, instance and bus; IsInitialized becomes false.</summary>
    public static void Shutdown()
    {
        s_loop?.RemoveHook(LoopPhase.EndOfFrame, s_hook);
        if (s_mixer is not null && s_mixer == (AudioEngine.IsRunning ? AudioEngine.Mixer : null))
        {
            foreach (var r in s_instances) if (r.Alive) Destroy(r);
            foreach (var b in s_buses.Values) s_mixer.ReleaseBus(b.Mixer);
        }
        s_loop = null;
        s_mixer = null;
        s_root = null;
        s_banks.Clear();
        s_eventsByGuid.Clear();
        s_eventsByPath.Clear();
        s_strings.Clear();
        s_buses.Clear();
        s_vcas.Clear();
        s_instances.Clear();
        s_updated.Clear();
        s_freeSlots.Clear();
        s_warnedMissing.Clear();
        s_seed = FirstSeed;
        BankFolder = DefaultBankFolder;
    }

    internal static Mixer? CurrentMixer => s_mixer;

    /// <summary>Instances alive now (created and not yet destroyed).</summary>
    public static int LiveInstanceCount
    {
        get
        {
            int n = 0;
            foreach (var r in s_instances) if (r.Alive) n++;
            return n;
        }
    }

    // ---- Banks ----

    /// <summary>Loads a bank from its data asset (named after the bank); a bank already loaded counts one more load.</summary>
    public static AudioResult LoadBank(TextAsset? asset, bool loadSamples = false)
    {
        if (asset is null) return AudioResult.InvalidParameter;
        return Load(asset.Name, () => asset.Bytes, BankFolder, loadSamples);
    }

    /// <summary>Loads a bank by name from the bank folder; a bank already loaded counts one more load.</summary>
    public static AudioResult LoadBank(string name, bool loadSamples = false)
    {
        if (!IsSafeBankName(name))
        {
            Log.Error($"Sound bank name '{name}' is not a plain name.");
            return AudioResult.InvalidParameter;
        }
        string file = Path.Combine(BankFolder, name + ".json");
        return Load(name, () => File.ReadAllBytes(file), BankFolder, loadSamples);
    }

    private static AudioResult Load(string name, Func<byte[]> read, string folder, bool loadSamples)
    {
        if (!IsInitialized) return AudioResult.NotInitialized;
        if (s_banks.TryGetValue(name, out var existing) && existing.State == BankLoadingState.Loaded)
        {
            existing.LoadCount++;
            if (loadSamples) LoadSamples(existing);
            return AudioResult.Ok;
        }
        byte[] bytes;
        try { bytes = read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound bank '{name}' could not be read: {e.Message}");
            s_banks[name] = new BankRecord { Name = name, State = BankLoadingState.Error };
            s_banksChanged = true;
            return AudioResult.BankNotFound;
        }
        BankRecord bank;
        try { bank = BankParser.Parse(name, bytes); }
        catch (FormatException e)
        {
            Log.Error($"Sound bank '{name}' is not valid: {e.Message}");
            s_banks[name] = new BankRecord { Name = name, State = BankLoadingState.Error };
            s_banksChanged = true;
            return AudioResult.BankInvalid;
        }
        bank.Folder = folder;
        bank.LoadCount = 1;
        bank.State = BankLoadingState.Loaded;
        s_banks[name] = bank;
        foreach (var b in bank.Buses) AddBus(b, bank);
        foreach (var v in bank.Vcas) s_vcas[v.Path] = new VcaRecord { Path = v.Path, Guid = v.Guid, Bank = bank, BusPaths = v.Buses };
        LinkVcas();
        foreach (var e in bank.Events)
        {
            s_eventsByGuid[e.Guid] = e;
            s_eventsByPath[e.Path] = e;
        }
        RebuildStrings();
        if (loadSamples) LoadSamples(bank);
        s_banksChanged = true;
        return AudioResult.Ok;
    }

    /// <summary>Releases one load of the bank; at the last one its events stop and go, with their instances.</summary>
    public static AudioResult UnloadBank(string name)
    {
        if (!s_banks.TryGetValue(name, out var bank)) return AudioResult.BankNotFound;
        if (bank.State == BankLoadingState.Error) { s_banks.Remove(name); return AudioResult.Ok; }
        if (--bank.LoadCount > 0) return AudioResult.Ok;
        bank.State = BankLoadingState.Unloaded;
        s_banks.Remove(name);
        foreach (var e in bank.Events)
        {
            e.Loaded = false;
            if (s_eventsByGuid.TryGetValue(e.Guid, out var d) && d == e) s_eventsByGuid.Remove(e.Guid);
            if (s_eventsByPath.TryGetValue(e.Path, out var p) && p == e) s_eventsByPath.Remove(e.Path);
        }
        foreach (var r in s_instances)
            if (r.Alive && (r.Def.Bank == bank || BusOfBank(r, bank))) Destroy(r);
        foreach (var v in bank.Vcas)
            if (s_vcas.TryGetValue(v.Path, out var vr) && vr.Bank == bank) { vr.Removed = true; s_vcas.Remove(v.Path); }
        for (int i = bank.Buses.Length - 1; i >= 0; i--)
        {
            var path = bank.Buses[i].Path;
            if (s_buses.TryGetValue(path, out var br) && br.Bank == bank && br != s_root)
            {
                br.Removed = true;
                s_buses.Remove(path);
                s_mixer?.ReleaseBus(br.Mixer);
            }
        }
        LinkVcas();
        RebuildStrings();
        return AudioResult.Ok;
    }

    /// <summary>Releases one load of the bank named by the asset.</summary>
    public static AudioResult UnloadBank(TextAsset? asset) => asset is null ? AudioResult.InvalidParameter : UnloadBank(asset.Name);

    /// <summary>True when the bank is loaded.</summary>
    public static bool HasBankLoaded(string name) => s_banks.TryGetValue(name, out var b) && b.State == BankLoadingState.Loaded;

    /// <summary>The loaded (or failed) bank of that name.</summary>
    public static AudioResult GetBank(string name, out SoundBank bank)
    {
        bank = default;
        if (!s_banks.TryGetValue(name, out var record)) return AudioResult.BankNotFound;
        bank = new SoundBank(record);
        return AudioResult.Ok;
    }

    private static bool BusOfBank(InstanceRecord r, BankRecord bank)
        => s_buses.TryGetValue(r.Def.BusPath, out var b) ? b.Bank == bank : false;

    private static bool IsSafeBankName(string name)
        => name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && !name.Contains("..");

    private static void AddBus(BusDefinition def, BankRecord bank)
    {
        if (def.Path == MasterBusPath)
        {
            s_root!.BaseGain = Spatial.DbToGain(def.VolumeDb);
            s_root.Guid = def.Guid;
            return;
        }
        int cut = def.Path.LastIndexOf('/');
        string parentPath = cut <= "bus:".Length ? MasterBusPath : def.Path[..cut];
        var parent = s_buses.TryGetValue(parentPath, out var p) ? p : s_root!;
        if (s_buses.TryGetValue(def.Path, out var old) && !old.Removed) return;
        var mixerBus = s_mixer!.CreateBus(parent.Mixer, def.Path);
        if (mixerBus is null) return;
        s_buses[def.Path] = new BusRecord
        {
            Path = def.Path,
            Guid = def.Guid,
            BaseGain = Spatial.DbToGain(def.VolumeDb),
            Mixer = mixerBus,
            Parent = parent,
            Bank = bank,
        };
    }

    private static void LinkVcas()
    {
        foreach (var b in s_buses.Values) b.Vcas.Clear();
        foreach (var v in s_vcas.Values)
            foreach (var path in v.BusPaths)
                if (s_buses.TryGetValue(path, out var b)) b.Vcas.Add(v);
    }

    private static void RebuildStrings()
    {
        s_strings.Clear();
        foreach (var b in s_banks.Values)
            if (b.State == BankLoadingState.Loaded)
                foreach (var kv in b.Strings) s_strings[kv.Key] = kv.Value;
    }

    private static void LoadSamples(BankRecord bank)
    {
        if (bank.SamplesLoaded) return;
        bank.SamplesLoaded = true;
        foreach (var e in bank.Events)
            foreach (var inst in e.Instruments)
                for (int i = 0; i < inst.Files.Length; i++) ClipFor(bank, inst, i);
    }

    /// <summary>The decoded clip of a sample instrument's file, decoded on first use; null (logged once) when unreadable.</summary>
    internal static AudioClip? ClipFor(BankRecord bank, InstrumentDefinition inst, int index)
    {
        if (index < 0 || index >= inst.Clips.Length) return null;
        if (inst.ClipTried[index]) return inst.Clips[index];
        inst.ClipTried[index] = true;
        return inst.Clips[index] = AudioClip.Load(Path.Combine(bank.Folder, inst.Files[index]));
    }

    // ---- Events ----

    /// <summary>The GUID registered for a path in the loaded strings banks (or, failing that, an event of that path).</summary>
    public static AudioResult PathToGuid(string path, out Guid guid)
    {
        if (s_strings.TryGetValue(path, out guid)) return AudioResult.Ok;
        if (s_eventsByPath.TryGetValue(path, out var e)) { guid = e.Guid; return AudioResult.Ok; }
        guid = Guid.Empty;
        return AudioResult.NotFound;
    }

    /// <summary>A reference to the event of that path, or a null reference when it is unknown.</summary>
    public static EventReference ReferenceFor(string path)
        => PathToGuid(path, out var guid) == AudioResult.Ok ? new EventReference(guid, path) : default;

    /// <summary>The description of a loaded event by GUID.</summary>
    public static AudioResult GetEvent(Guid guid, out EventDescription description)
    {
        description = default;
        if (!s_eventsByGuid.TryGetValue(guid, out var def)) return AudioResult.NotFound;
        description = new EventDescription(def);
        return AudioResult.Ok;
    }

    /// <summary>The description of a loaded event by path.</summary>
    public static AudioResult GetEvent(string path, out EventDescription description)
    {
        description = default;
        return PathToGuid(path, out var guid) == AudioResult.Ok ? GetEvent(guid, out description) : AudioResult.NotFound;
    }

    /// <summary>The description for a reference; invalid when the event is not loaded.</summary>
    public static EventDescription GetEventDescription(EventReference reference)
    {
        GetEvent(reference.Guid, out var d);
        return d;
    }

    /// <summary>A new (not yet started) instance of the event; an invalid handle when the event is not loaded.</summary>
    public static EventInstance CreateInstance(EventReference reference) => CreateInstance(reference.Guid);

    /// <summary>A new instance of the event with that GUID; an invalid handle when it is not loaded.</summary>
    public static EventInstance CreateInstance(Guid guid)
    {
        if (!s_eventsByGuid.TryGetValue(guid, out var def))
        {
            if (guid != Guid.Empty && IsInitialized && s_warnedMissing.Add(guid)) Log.Warning($"Sound event {guid:B} is not in any loaded bank.");
            return default;
        }
        return CreateInstance(def);
    }

    internal static EventInstance CreateInstance(EventDefinition def)
    {
        if (s_mixer is null || !def.Loaded) return default;
        var parent = s_buses.TryGetValue(def.BusPath, out var b) ? b : s_root!;
        var bus = s_mixer.CreateBus(parent.Mixer, def.Path);
        if (bus is null) return default;
        InstanceRecord record;
        if (s_freeSlots.Count > 0) record = s_instances[s_freeSlots.Pop()];
        else
        {
            record = new InstanceRecord { Slot = s_instances.Count };
            s_instances.Add(record);
        }
        record.Generation++;
        record.Alive = true;
        record.Def = def;
        record.Bus = bus;
        // The values, then room for the values of the last pass.
        record.Values = new float[def.Parameters.Length * 2];
        for (int i = 0; i < def.Parameters.Length; i++) record.Values[i] = def.Parameters[i].Default;
        record.Voices = [];
        record.Generators = [];
        record.State = PlaybackState.Stopped;
        record.Released = false;
        record.Paused = false;
        record.Volume = 1f;
        record.Attributes = Attributes3D.At(Vector3.Zero);
        record.Attached = null;
        record.AttachedBody = null;
        record.TimelineOffsetMs = 0;
        record.Dsps.Clear();
        record.Dsps.Add(new DspRecord { Kind = DspKind.Fader, Owner = record });
        return new EventInstance(record.Slot + 1, record.Generation);
    }

    /// <summary>Plays an event once at a position and lets it go; it is released when it ends.</summary>
    public static void PlayOneShot(EventReference reference, Vector3 position = default)
    {
        var instance = CreateInstance(reference);
        if (!instance.IsValid()) return;
        instance.Set3DAttributes(Attributes3D.At(position));
        instance.Start();
        instance.Release();
    }

    /// <summary>Plays the event of that path once at a position.</summary>
    public static void PlayOneShot(string path, Vector3 position = default) => PlayOneShot(ReferenceFor(path), position);

    /// <summary>
    /// Makes the instance follow the transform: position and orientation from it each frame, velocity from the body
    /// when one is given, else from the transform's motion.
    /// </summary>
    public static void AttachInstanceToGameObject(EventInstance instance, Transform? transform, Platform.Physics.Rigidbody? body = null)
    {
        var r = Resolve(instance);
        if (r is null || !Object.Exists(transform)) return;
        r.Attached = transform;
        r.AttachedBody = body;
        r.LastAttachedPosition = transform!.Position;
        r.Attributes = Attributes3D.From(transform);
    }

    /// <summary>Stops following a transform; the last attributes stay.</summary>
    public static void DetachInstanceFromGameObject(EventInstance instance)
    {
        var r = Resolve(instance);
        if (r is null) return;
        r.Attached = null;
        r.AttachedBody = null;
    }

    // ---- Buses, VCAs, DSP ----

    /// <summary>The bus at a path ("bus:/" is the master bus).</summary>
    public static AudioResult GetBus(string path, out Bus bus)
    {
        bus = default;
        if (!IsInitialized) return AudioResult.NotInitialized;
        if (!s_buses.TryGetValue(path, out var record)) return AudioResult.NotFound;
        bus = new Bus(record);
        return AudioResult.Ok;
    }

    /// <summary>The bus at a path, or an invalid handle.</summary>
    public static Bus GetBus(string path)
    {
        GetBus(path, out var bus);
        return bus;
    }

    /// <summary>The VCA (volume-control group) at a path.</summary>
    public static AudioResult GetVca(string path, out Vca vca)
    {
        vca = default;
        if (!IsInitialized) return AudioResult.NotInitialized;
        if (!s_vcas.TryGetValue(path, out var record)) return AudioResult.NotFound;
        vca = new Vca(record);
        return AudioResult.Ok;
    }

    /// <summary>A new FFT unit (Hamming window of 2048 by default), to add to a channel group.</summary>
    public static AudioResult CreateFftUnit(out DspUnit unit)
    {
        unit = default;
        if (!IsInitialized) return AudioResult.NotInitialized;
        unit = new DspUnit(new DspRecord { Kind = DspKind.Fft, Fft = new FftAnalyzer() });
        return AudioResult.Ok;
    }

    // ---- Instances ----

    internal static InstanceRecord? Resolve(EventInstance handle)
    {
        int slot = handle.Slot - 1;
        if (slot < 0 || slot >= s_instances.Count) return null;
        var r = s_instances[slot];
        return r.Alive && r.Generation == handle.Generation ? r : null;
    }

    internal static void Destroy(InstanceRecord r)
    {
        r.StopVoices();
        r.State = PlaybackState.Stopped;
        foreach (var d in r.Dsps)
        {
            d.Owner = null;
            d.Released = d.Kind == DspKind.Fader;
        }
        r.Dsps.Clear();
        s_mixer?.ReleaseBus(r.Bus);
        r.Bus = null;
        r.Attached = null;
        r.AttachedBody = null;
        r.Alive = false;
        r.Generation++;
        s_freeSlots.Push(r.Slot);
    }

    /// <summary>Puts the instance on the frame's update (it started, or was let go and may need destroying).</summary>
    internal static void Track(InstanceRecord r)
    {
        if (r.Updated) return;
        r.Updated = true;
        s_updated.Add(r);
    }

    /// <summary>Noise and phase seeds for synthesised voices: varied per voice, the same sequence in every world.</summary>
    internal static uint NextSeed() => s_seed = s_seed * 1664525u + 1013904223u;

    internal static int SampleRate => s_mixer?.SampleRate ?? 48000;

    private static void Update(float dt)
    {
        if (s_mixer is null) return;
        if (!AudioEngine.IsRunning || AudioEngine.Mixer != s_mixer)
        {
            Log.Warning("Sound events lost their mixer (the audio engine restarted); the middleware starts again empty.");
            var loop = s_loop!;
            Initialize(loop);
            return;
        }
        // Told first, so sounds the listeners start are mixed this frame.
        if (s_banksChanged) TellBankListeners();

        foreach (var b in s_buses.Values)
        {
            float gain = b.BaseGain * b.Volume;
            foreach (var v in b.Vcas) gain *= v.Volume;
            b.Mixer.Volume = gain;
            b.Mixer.Paused = b.Paused;
            b.Mixer.Muted = b.Muted;
        }

        var listener = AudioListener.Current;
        for (int i = 0; i < s_updated.Count; i++)
        {
            // Hundreds of records, each with its transform and bus, scattered in memory: fetch a few ahead.
            if (i + PrefetchAhead < s_updated.Count) Prefetch.Lines(s_updated[i + PrefetchAhead], 4);
            if (i + PrefetchAhead / 2 < s_updated.Count) s_updated[i + PrefetchAhead / 2].PrefetchFollowed();
            if (i + 2 < s_updated.Count) s_updated[i + 2].PrefetchVoiceSlots();
            var r = s_updated[i];
            if (r.Alive)
            {
                r.Update(dt, listener);
                if (r.Released && r.State == PlaybackState.Stopped) Destroy(r);
            }
            if (r.Alive && r.State != PlaybackState.Stopped) continue;
            // Stopped or gone: off the list until it starts again (or is released).
            r.Updated = false;
            s_updated[i] = s_updated[^1];
            s_updated.RemoveAt(s_updated.Count - 1);
            i--;
        }
    }

    // Far enough ahead for the fetches to land, near enough that they are still in the cache when used.
    private const int PrefetchAhead = 8;

    internal static void StopAllOnBus(BusRecord bus, StopMode mode)
    {
        for (int i = 0; i < s_instances.Count; i++)
        {
            var r = s_instances[i];
            if (!r.Alive || r.Bus is null) continue;
            for (var m = r.Bus.Parent; m is not null; m = m.Parent)
                if (m == bus.Mixer) { r.Stop(mode); break; }
        }
    }
}
