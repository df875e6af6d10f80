using System.Collections;
using Platform.Events;

/// <summary>
/// Records every replay object of the scene at a fixed rate and plays the recording back, blending between
/// frames; the scene binds its operations to the replay controls and its events to what shows the state.
/// </summary>
public sealed partial class ReplayManager : Behaviour
{
    /// <summary>Every awake replay object, in the order they woke; shared by all managers.</summary>
    public static readonly List<ReplayObject> ReplayObjects = new();

    static ReplayManager() => EngineLoop.AddResetHook(() =>
    {
        ReplayObjects.Clear();
        ReplayObjectIndex.Clear();
    });

    internal UpdateMethod _updateMethod = UpdateMethod.EveryFrame;
    internal int _recordFps = 30;
    internal float _replaySpeed;
    internal ReplayObject?[] _templates = [];
    internal GameEvent<float> _seekTime = new();
    internal GameEvent<float> _recordLength = new();
    internal GameEvent<bool> _recording = new();
    internal GameEvent<bool> _playing = new();
    internal GameEvent _onPlay = new();
    internal GameEvent _onPause = new();
    internal List<FrameData> _replayData = new();
    internal Timeline _timeline;
    internal State? _state;

    public int RecordedFrames => _replayData.Count;
    public float RecordLength => _timeline.Length;
    public Timeline PlayerTimeline => _timeline;

    /// <summary>The recorder, the player or null.</summary>
    public State? CurrentState => _state;

    /// <summary>The recorded frames, oldest first.</summary>
    public IReadOnlyList<FrameData> Frames => _replayData;

    protected internal override void AfterPhysicsStep()
    {
        if (_updateMethod == UpdateMethod.PhysicsStep) InternalUpdate(Time.FixedDeltaTime);
    }

    protected internal override void Update()
    {
        if (_updateMethod == UpdateMethod.EveryFrame) InternalUpdate(Time.DeltaTime);
    }

    protected internal override void LateUpdate()
    {
        if (_updateMethod == UpdateMethod.AfterFrame) InternalUpdate(Time.DeltaTime);
    }

    private void InternalUpdate(float dt) => _state?.Tick(dt);

    /// <summary>Stops a playback and starts a new recording, clearing the old one.</summary>
    public void Record()
    {
        StopReplay();
        var recorder = new Recorder(this);
        _timeline = new Timeline(0f);
        _replayData.Clear();
        _state = recorder;
        _recording.Invoke(true);
    }

    /// <summary>Ends a running recording.</summary>
    public void StopRecording()
    {
        if (_state is not Recorder) return;
        _state = null;
        _recording.Invoke(false);
    }

    /// <summary>Resumes a playback, or ends a recording and starts playing from the beginning.</summary>
    public void Replay()
    {
        if (_state is Player player)
        {
            player.Play();
            return;
        }
        StopRecording();
        _state = new Player(this);
    }

    public void PauseReplay()
    {
        if (_state is Player player) player.Pause();
    }

    public void StopReplay()
    {
        if (_state is not Player player) return;
        player.Stop();
        _state = null;
    }

    /// <summary>Moves the playback position; not clamped, the next playing tick wraps it.</summary>
    public void SeekTime(float time)
    {
        if (_state is Player) _timeline.Time = time;
    }
}
