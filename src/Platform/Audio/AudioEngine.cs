using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The engine's audio singleton: one mixer fed to one output, hooked into the loop at the end of each frame,
/// where sources and the listener hand their settings to the mixer. Reset between worlds.
/// </summary>
public static class AudioEngine
{
    /// <summary>Hook order at the end of the frame: systems that set voices (the middleware) run before this.</summary>
    public const int HookOrder = 1000;

    private static readonly List<AudioSource> s_sources = new();
    private static readonly Action<float> s_hook = Update;
    private static Mixer? s_mixer;
    private static IAudioOutput? s_output;
    private static EngineLoop? s_loop;
    private static MixerBus? s_sourceBus;

    static AudioEngine() => EngineLoop.AddResetHook(Shutdown);

    /// <summary>True once a mixer runs.</summary>
    public static bool IsRunning => s_mixer is not null;

    /// <summary>The running mixer; starts one on a NullAudioOutput when nothing has.</summary>
    public static Mixer Mixer => s_mixer ?? EnsureStarted();

    /// <summary>The output the mixer feeds, or null before start.</summary>
    public static IAudioOutput? Output => s_output;

    /// <summary>The output sample rate in Hz.</summary>
    public static int OutputSampleRate => Mixer.SampleRate;

    /// <summary>The parent bus of engine audio sources that name no mixer group.</summary>
    internal static MixerBus SourceBus
    {
        get { _ = Mixer; return s_sourceBus!; }
    }

    /// <summary>Starts the mixer on the output and hooks it into the loop; a running one is shut down first.</summary>
    public static void Start(EngineLoop loop, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(output);
        Shutdown();
        var mixer = new Mixer(output.SampleRate);
        s_sourceBus = mixer.CreateBus(mixer.MasterBus, "sources");
        s_mixer = mixer;
        s_output = output;
        s_loop = loop;
        loop.AddHook(LoopPhase.EndOfFrame, s_hook, HookOrder);
        output.Start(mixer);
    }

    /// <summary>Starts on a NullAudioOutput that follows frames, when nothing runs yet.</summary>
    public static Mixer EnsureStarted()
    {
        if (s_mixer is not null) return s_mixer;
        Start(EngineLoop.RequireCurrent(), new NullAudioOutput());
        return s_mixer!;
    }

    /// <summary>Stops the output and drops the mixer and every source registration.</summary>
    public static void Shutdown()
    {
        s_loop?.RemoveHook(LoopPhase.EndOfFrame, s_hook);
        try { s_output?.Dispose(); }
        catch (Exception e) { Console.Error.WriteLine($"Audio output failed to close: {e.Message}"); }
        s_output = null;
        s_mixer = null;
        s_loop = null;
        s_sourceBus = null;
        s_sources.Clear();
        AudioListener.ClearCurrent();
    }

    internal static void Register(AudioSource source)
    {
        if (!s_sources.Contains(source)) s_sources.Add(source);
    }

    internal static void Unregister(AudioSource source) => s_sources.Remove(source);

    private static void Update(float _)
    {
        var mixer = s_mixer;
        if (mixer is null) return;
        var listener = AudioListener.Current;
        for (int i = 0; i < s_sources.Count; i++) s_sources[i].PushToMixer(listener);
        mixer.Maintain();
        s_output?.Pump(Time.UnscaledDeltaTime);
    }
}
