using System.Diagnostics;

namespace Platform.Audio;

/// <summary>
/// The output when there is no device: the mixer still runs, either following the game's frames (the default,
/// deterministic for tests), on its own thread at real pace, or only when a test calls Render; the mix can be captured.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly float[] _block = new float[Mixer.MaxBlockFrames * 2];
    private Mixer? _mixer;
    private double _owedFrames;
    private float[] _capture = Array.Empty<float>();
    private int _captured;
    private Thread? _thread;
    private volatile bool _running;

    /// <summary>An output at the given rate that follows the game's frames.</summary>
    public NullAudioOutput(int sampleRate = 48000) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>When true, each frame mixes as many frames as the frame's real time holds.</summary>
    public bool FollowFrames { get; set; } = true;

    /// <summary>The captured mix, interleaved stereo, oldest first.</summary>
    public ReadOnlySpan<float> Captured => _capture.AsSpan(0, _captured);

    /// <summary>Frames captured so far.</summary>
    public int CapturedFrames => _captured / 2;

    public void Start(Mixer mixer) => _mixer = mixer;

    /// <summary>Keeps the next frames of the mix, up to the given number; earlier captures are dropped.</summary>
    public void StartCapture(int maxFrames)
    {
        if (_capture.Length < maxFrames * 2) _capture = new float[maxFrames * 2];
        _captured = 0;
    }

    /// <summary>Drops what was captured, keeping the room.</summary>
    public void ClearCapture() => _captured = 0;

    public void Pump(float unscaledDeltaTime)
    {
        if (!FollowFrames || _running || _mixer is null) return;
        _owedFrames += unscaledDeltaTime * SampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        Render(frames);
    }

    /// <summary>Mixes the given number of frames now (capturing them when a capture is open).</summary>
    public void Render(int frames)
    {
        var mixer = _mixer ?? throw new InvalidOperationException("The output has not been started.");
        while (frames > 0)
        {
            int n = Math.Min(frames, Mixer.MaxBlockFrames);
            var block = _block.AsSpan(0, n * 2);
            mixer.Render(block);
            int room = Math.Min(block.Length, _capture.Length - _captured);
            if (room > 0)
            {
                block[..room].CopyTo(_capture.AsSpan(_captured));
                _captured += room;
            }
            frames -= n;
        }
    }

    /// <summary>Mixes on a background thread at real pace instead of following frames.</summary>
    public void RunOnThread()
    {
        if (_running) return;
        _running = true;
        _thread = new Thread(ThreadLoop) { IsBackground = true, Name = "Audio mixer (null output)", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    private void ThreadLoop()
    {
        var clock = Stopwatch.StartNew();
        long done = 0;
        var mixer = _mixer;
        while (_running && mixer is not null)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            while (done < due)
            {
                int n = (int)Math.Min(due - done, Mixer.MaxBlockFrames);
                mixer.Render(_block.AsSpan(0, n * 2));
                done += n;
            }
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        _running = false;
        _thread?.Join(1000);
        _thread = null;
        _mixer = null;
    }
}
