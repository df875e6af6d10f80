using Platform.Events;

namespace Quillmar.Pellux.Dragway;

/// <summary>
/// The strip's referee: pairs the lanes that have staged (or lets one go alone after 10 s), releases them
/// together, takes each lane's time at the race length, names winner and losers, and starts over.
/// </summary>
public partial class DragRaceManager : Behaviour
{
    internal static DragRaceManager? _singleton;

    internal DragRaceLine[] _lines = [];
    internal GameEvent _onRaceFinished = new();
    internal State _state = null!;
    private readonly List<(DragRaceLine line, Action<DragRaceLine.RaceResults> handler)> _subscriptions = new();

    static DragRaceManager() => EngineLoop.AddResetHook(() => _singleton = null);

    /// <summary>The manager of the running dragway, if there is one.</summary>
    public static DragRaceManager? Singleton => Object.Exists(_singleton) ? _singleton : null;

    public GameEvent OnRaceFinished => _onRaceFinished;

    public State CurrentState => _state;

    /// <summary>A lane waiting for release reports itself, every frame.</summary>
    public static void Staged(DragRaceLine line)
    {
        if (Singleton?._state is StagingState staging) staging.Staged(line);
    }

    /// <summary>A lane turning invalid reports itself, while still in its old state.</summary>
    public static void Invalid(DragRaceLine line) => Singleton?._state.Invalid(line);

    protected internal override void Awake()
    {
        _singleton = this;
        _state = new StagingState(this);
    }

    protected internal override void Start()
    {
        foreach (var line in _lines)
        {
            if (line is null) continue;
            var lane = line;
            Action<DragRaceLine.RaceResults> handler = r => OnCheckpoint(lane, r.length, r.time);
            line.OnCheckpoint.AddListener(handler);
            _subscriptions.Add((line, handler));
        }
    }

    protected internal override void Update() => _state.Update(Time.DeltaTime);

    protected internal override void OnDestroy()
    {
        foreach (var (line, handler) in _subscriptions) line.OnCheckpoint.RemoveListener(handler);
        _subscriptions.Clear();
        if (ReferenceEquals(_singleton, this)) _singleton = null;
    }

    private static void OnCheckpoint(DragRaceLine line, DragRaceLine.RaceLength length, float time)
    {
        var manager = Singleton;
        if (manager is null || length != DragRaceSettings.Singleton.RaceLength) return;
        if (manager._state is RacingState racing) racing.ReachedCheckpoint(line, time);
    }
}
