using Platform.Core;

namespace Platform.Rendering;

/// <summary>Plays a video clip frame by frame on game time; the current frame is a texture that materials or images show.</summary>
public sealed class VideoPlayer : Behaviour
{
    private float _time;

    public VideoClip? Clip { get; set; }
    public bool IsLooping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float PlaybackSpeed { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => _time;

    public int FrameIndex => Clip is null ? 0 : Math.Min((int)(_time * Clip.FrameRate), Clip.Frames.Count - 1);

    /// <summary>The frame to show now, or null without a clip.</summary>
    public Texture2D? Texture => Clip?.Frames[FrameIndex];

    public event Action<VideoPlayer>? LoopPointReached;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play() => IsPlaying = Clip is not null;
    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        _time = 0f;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        _time += Time.DeltaTime * PlaybackSpeed;
        if (_time < Clip.Length) return;
        LoopPointReached?.Invoke(this);
        if (IsLooping) _time %= Clip.Length;
        else
        {
            _time = Clip.Length;
            IsPlaying = false;
        }
    }
}
