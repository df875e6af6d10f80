using System.Collections;
using Platform.Audio.Middleware;
using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.MusicPlayer;

/// <summary>Plays a playlist of sound events one after another, with play, pause, next and previous.</summary>
public sealed class SoundPlaylistManager : Behaviour, ISoundEventInstance
{
    /// <summary>One track: its title and its event.</summary>
    [Serializable]
    public sealed class MusicEvent
    {
        public string title = "";
        public EventReference music;

        public MusicEvent() { }

        public MusicEvent(string title, EventReference music)
        {
            this.title = title;
            this.music = music;
        }
    }

    private const float MonitorInterval = 0.5f;

    internal List<MusicEvent> _playlist = new();
    internal GameEvent<string> _musicLoaded = new();
    internal IntVariable _currentIndex = new();
    internal BoolVariable _isPlaying = new();
    internal EventInstance _instance;
    private Coroutine? _monitor;

    public Action<EventInstance>? InstanceUpdated { get; set; }

    public EventInstance Instance => _instance;

    /// <summary>Starts the shared current track, paused at once when the shared flag says the music is off.</summary>
    public void Initialize()
    {
        bool playing = _isPlaying.Value;
        PlayTrack(_currentIndex.Value);
        if (!playing) Pause();
    }

    public void PlayTrack(int index)
    {
        if (_instance.IsValid())
        {
            _instance.Stop(StopMode.Immediate);
            _instance.Release();
        }
        _instance = default;
        if (index < 0 || index >= _playlist.Count)
        {
            // Nothing plays now: no monitor may go on to advance a track that is gone, and the flag says so.
            StopMonitor();
            _isPlaying.Value = false;
            return;
        }
        var row = _playlist[index];
        _instance = AudioMiddleware.CreateInstance(row.music);
        _instance.Start();
        _isPlaying.Value = true;
        StopMonitor();
        _monitor = StartCoroutine(Monitor());
        _musicLoaded.Invoke(row.title);
        InstanceUpdated?.Invoke(_instance);
    }

    public void Play()
    {
        if (!_instance.IsValid()) return;
        _instance.SetPaused(false);
        _isPlaying.Value = true;
    }

    public void Pause()
    {
        if (!_instance.IsValid()) return;
        _instance.SetPaused(true);
        _isPlaying.Value = false;
    }

    public void TogglePlayback()
    {
        if (!_instance.IsValid()) return;
        _instance.GetPaused(out bool paused);
        if (paused) Play();
        else Pause();
    }

    public void Next()
    {
        int count = _playlist.Count;
        if (count == 0) return;
        _currentIndex.Value = Wrap(_currentIndex.Value + 1, count);
        PlayTrack(_currentIndex.Value);
    }

    public void Previous()
    {
        int count = _playlist.Count;
        if (count == 0) return;
        _currentIndex.Value = Wrap(_currentIndex.Value + count - 1, count);
        PlayTrack(_currentIndex.Value);
    }

    // The shared index may hold anything a widget wrote; the wrap keeps it inside the list.
    private static int Wrap(int value, int count) => ((value % count) + count) % count;

    private IEnumerator Monitor()
    {
        var wait = new WaitForSeconds(MonitorInterval);
        while (true)
        {
            yield return wait;
            _instance.GetPlaybackState(out var state);
            if (state != PlaybackState.Stopped) continue;
            // The next track starts its own monitor; this one must not stop itself from inside.
            _monitor = null;
            Next();
            yield break;
        }
    }

    private void StopMonitor()
    {
        if (_monitor is null) return;
        StopCoroutine(_monitor);
        _monitor = null;
    }

    protected internal override void OnDestroy()
    {
        if (_instance.IsValid())
        {
            _instance.Stop(StopMode.Immediate);
            _instance.Release();
        }
        _instance = default;
        StopMonitor();
    }
}
