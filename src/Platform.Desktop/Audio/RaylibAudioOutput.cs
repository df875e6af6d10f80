using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;

namespace Platform.Desktop.Audio;

/// <summary>
/// The sound device: one float stereo Raylib audio stream whose callback, on the device's audio thread, pulls
/// each buffer from the mixer. Create falls back to a NullAudioOutput (the mixer keeps running) when no device opens.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per device buffer: about 21 ms at 48 kHz, small enough for engine response, large enough not to starve.</summary>
    public const int BufferFrames = 1024;

    // The stream callback is a plain native function pointer, so the mixer it feeds lives here; one device at a time.
    private static volatile Mixer? s_mixer;
    private static RaylibAudioOutput? s_open;

    private AudioStream _stream;
    private bool _streaming;
    private bool _disposed;

    private RaylibAudioOutput(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>Opens the default device at the given rate; on failure logs one warning and returns a NullAudioOutput at that rate.</summary>
    public static IAudioOutput Create(int sampleRate = 48000)
    {
        if (s_open is not null) throw new InvalidOperationException("The sound device is already open.");
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                // The device search's failures are the library's chatter; the one line below reports the outcome.
                RaylibTraceLog.Install();
                AlsaMessages.Silence();
                using var quiet = RaylibTraceLog.Quiet();
                Raylib.InitAudioDevice();
            }
            if (Raylib.IsAudioDeviceReady())
            {
                var output = new RaylibAudioOutput(sampleRate);
                s_open = output;
                return output;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: the sound library could not be loaded ({e.Message}); playing silently.");
            return new NullAudioOutput(sampleRate);
        }
        Log.Warning("Audio: no sound device could be opened; playing silently.");
        return new NullAudioOutput(sampleRate);
    }

    public void Start(Mixer mixer)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (mixer.SampleRate != SampleRate) throw new ArgumentException("The mixer runs at another rate than the device stream.", nameof(mixer));
        if (_streaming) StopStream();
        s_mixer = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
    }

    public void Pump(float unscaledDeltaTime)
    {
        // The device pulls on its own thread; nothing to do per frame.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var block = new Span<float>(buffer, (int)frames * 2);
        var mixer = s_mixer;
        if (mixer is null) { block.Clear(); return; }
        try
        {
            mixer.Render(block);
        }
        catch (Exception)
        {
            // Nothing may unwind into the native audio thread; a failed block plays as silence.
            block.Clear();
        }
    }

    private void StopStream()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _streaming = false;
        s_mixer = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_streaming) StopStream();
        s_mixer = null;
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        if (s_open == this) s_open = null;
    }
}
