using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

/// <summary>
/// The dragway's few global settings: the racing cars' body constraints, the race length, the warm-up
/// time and the winner's reward. A scene without one gets a default on first use.
/// </summary>
public sealed class DragRaceSettings : Behaviour
{
    public const string DefaultName = "Default DragRaceSettings";

    internal static DragRaceSettings? _singleton;

    internal FlaggedRigidbodyConstraints _constraints = FlaggedRigidbodyConstraints.FreezePositionZ | FlaggedRigidbodyConstraints.FreezeRotationY;
    internal DragRaceLine.RaceLength _raceLength = DragRaceLine.RaceLength._201m;
    internal float _warmupDuration = 8f;
    internal int _winnerReward = 1000;
    internal bool _isDefault;

    static DragRaceSettings() => EngineLoop.AddResetHook(() => _singleton = null);

    public RigidbodyConstraints Constraints => _constraints.ToRigidbodyConstraints();

    public DragRaceLine.RaceLength RaceLength => _raceLength;

    public float WarmupDuration => _warmupDuration;

    public int WinnerReward => _winnerReward;

    /// <summary>The settings in force; made with the defaults when the scene has none.</summary>
    public static DragRaceSettings Singleton
    {
        get
        {
            if (Object.Exists(_singleton)) return _singleton!;
            var settings = new GameObject(DefaultName).AddComponent<DragRaceSettings>();
            settings._isDefault = true;
            // Set here as well: inside a scene build the new component wakes only later.
            _singleton = settings;
            return settings;
        }
    }

    protected internal override void Awake()
    {
        if (Object.Exists(_singleton) && !ReferenceEquals(_singleton, this))
        {
            // The scene's own settings win over a default someone asked for before they woke.
            if (_singleton!._isDefault && !_isDefault)
            {
                Object.Destroy(_singleton.GameObject);
                _singleton = this;
                return;
            }
            Object.Destroy(GameObject);
            return;
        }
        _singleton = this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_singleton, this)) _singleton = null;
    }
}
