/*
 * Runs the player's duels from challenge to result. Racers register their bodies here; while no
 * duel runs, Update feeds the horn to HornMultiPressDetector and, after three quick presses,
 * Challenged picks the racer and StartRace equips both cars. The two stamina references are the
 * shared state: with both set, a duel is on. Update then reports them each frame and, once one is
 * empty, raises the winner's event before EndRace takes the components away and raises the end
 * event, through which the rival returns to the traffic.
 */
using Platform.Events;
using Platform.Physics;
using Platform.SharedValues;
using Platform.Traffic;

/// <summary>
/// The traffic duel: three quick horn presses right behind a racer challenge it; both cars then carry a stamina,
/// reported every frame, and the first to run out loses. It wakes before the racers so they can register with it.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class TrafficRaceManager : Behaviour
{
    static TrafficRaceManager() => EngineLoop.AddResetHook(() => Singleton = null);

    public static TrafficRaceManager? Singleton { get; private set; }

    internal GameObject? _enemyTagTemplate;
    internal Reference<GameObject?> _player = new();
    internal Reference<bool> _playerHorn = new();
    internal float _activationDistance = 10f;
    /// <summary>
    /// In m/s, so the default 20 allows a difference of up to 72 km/h.
    /// </summary>
    internal float _activationDeltaSpeed = 20f;
    internal float _checkpointDistance = 100f;
    internal float _checkpointSpacing = 10f;
    internal GameEvent _onRaceStart = new();
    internal GameEvent _onRaceEnd = new();
    internal GameEvent _onPlayerWin = new();
    internal GameEvent _onEnemyWin = new();
    internal GameEvent<float> _onPlayerStamina = new();
    internal GameEvent<float> _onEnemyStamina = new();
    internal RacerStamina? _playerStamina;
    internal RacerStamina? _enemyStamina;
    internal readonly List<Rigidbody> _activeRacers = new();
    internal Rigidbody? _playerRigidbody;

    public RacerStamina? PlayerStamina => _playerStamina;
    public RacerStamina? EnemyStamina => _enemyStamina;
    public GameEvent OnRaceStart => _onRaceStart;
    public GameEvent OnRaceEnd => _onRaceEnd;
    public GameEvent OnPlayerWin => _onPlayerWin;
    public GameEvent OnEnemyWin => _onEnemyWin;
    public GameEvent<float> OnPlayerStamina => _onPlayerStamina;
    public GameEvent<float> OnEnemyStamina => _onEnemyStamina;
    public float ActivationDistance => _activationDistance;
    public float ActivationDeltaSpeed => _activationDeltaSpeed;
    public Rigidbody? PlayerRigidbody => _playerRigidbody;
    /// <summary>
    /// StartRace sets both references and EndRace clears both, so together they stand for the
    /// duel's state; no separate flag has to be kept in step.
    /// </summary>
    public bool IsRaceActive => _playerStamina is not null && _enemyStamina is not null;
    public IReadOnlyList<Rigidbody> ActiveRacers => _activeRacers;

    protected internal override void Awake() => Singleton = this;

    protected internal override void OnDestroy()
    {
        // A later manager may have taken the slot in its own Awake, so this one empties it only
        // while still holding it.
        if (Singleton == this) Singleton = null;
    }

    public void RegisterRacer(Rigidbody? racer)
    {
        // Registering twice must leave one entry, because UnregisterRacer takes out a single one.
        if (racer is null || _activeRacers.Contains(racer)) return;
        _activeRacers.Add(racer);
    }

    public void UnregisterRacer(Rigidbody? racer)
    {
        if (racer is not null) _activeRacers.Remove(racer);
    }

    protected internal override void Update()
    {
        var player = _player.Value;
        if (!IsRaceActive && player is not null && Object.Exists(player))
        {
            _playerRigidbody ??= player.GetComponent<Rigidbody>();
            HornMultiPressDetector.Update(_playerHorn.Value);
            // The press count stays above two until a second after the last press, so a challenge
            // that finds no racer at first is tried again each frame in that time. A negative
            // waypoint index means none was found, and no duel starts.
            if (HornMultiPressDetector.IsMultiPress && _playerRigidbody is not null
                && Challenged(_playerRigidbody) is { } racer
                && RoadTraffic.Instance is { } traffic && traffic.ClosestWaypoint(racer.Position) is var wp && wp >= 0)
                StartRace(player, racer.GameObject, traffic.GetWaypoint(wp));
        }
        if (_playerStamina is not null) _onPlayerStamina.Invoke(_playerStamina.Stamina);
        if (_enemyStamina is not null) _onEnemyStamina.Invoke(_enemyStamina.Stamina);
        if (_playerStamina is null || _enemyStamina is null) return;
        // The player is tested first, so if both run out in the same frame the enemy wins. The
        // winner's event goes out while both staminas are still set; listeners can read them.
        if (_playerStamina.Stamina <= 0f) _onEnemyWin.Invoke();
        else if (_enemyStamina.Stamina <= 0f) _onPlayerWin.Invoke();
        else return;
        EndRace();
    }

    /// <summary>The nearest racer the player sits right behind, close and at a similar speed; null when none qualifies.</summary>
    public Rigidbody? Challenged(Rigidbody player)
    {
        Rigidbody? best = null;
        float bestDistance = float.MaxValue;
        foreach (var racer in _activeRacers)
        {
            if (racer is null || racer == player || !Object.Exists(racer)) continue;
            var local = racer.Transform.InverseTransformPoint(player.Position);
            float distance = Vector3.Distance(player.Position, racer.Position);
            // Length of the velocity difference, not the difference of the speeds: two cars
            // meeting head-on at 15 m/s each give 30 and fail the default limit of 20.
            float delta = (player.Velocity - racer.Velocity).Length();
            // With the defaults, a player 6 m behind, 0.5 m to the side and 5 m/s faster
            // qualifies; at 2 m to the side it does not.
            if (!Qualifies(local, distance, delta, _activationDistance, _activationDeltaSpeed)) continue;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = racer;
            }
        }
        return best;
    }

    /// <summary>The challenge rule: the player behind the racer (local z below 0), within 1.5 m sideways, nearer than the distance and slower or faster by less than the speed difference (m/s).</summary>
    public static bool Qualifies(Vector3 playerInRacerFrame, float distance, float speedDifference, float activationDistance, float activationDeltaSpeed)
        => playerInRacerFrame.Z < 0f && MathF.Abs(playerInRacerFrame.X) < 1.5f
            && distance < activationDistance && speedDifference < activationDeltaSpeed;

    /// <summary>Equips both cars with a stamina counted from the waypoint and tells their listeners.</summary>
    public void StartRace(GameObject? player, GameObject? enemy, TrafficWaypoint waypoint)
    {
        if (player is null || enemy is null || !Object.Exists(player) || !Object.Exists(enemy)) return;
        var playerStamina = player.AddComponent<RacerStamina>();
        var enemyStamina = enemy.AddComponent<RacerStamina>();
        foreach (var s in new[] { playerStamina, enemyStamina })
        {
            // Set before Initialize, so the checkpoint figures are in place when each stamina is
            // given its waypoint and its opponent.
            s.CheckpointDistance = _checkpointDistance;
            s.CheckpointSpacing = _checkpointSpacing;
        }
        playerStamina.Initialize(waypoint, enemyStamina);
        enemyStamina.Initialize(waypoint, playerStamina);
        // Stored before the listeners are told, so that IsRaceActive is already true inside
        // RaceStarted.
        _playerStamina = playerStamina;
        _enemyStamina = enemyStamina;
        player.GetComponent<IRaceListener>()?.RaceStarted(player, enemy);
        enemy.GetComponent<IRaceListener>()?.RaceStarted(enemy, player);
        enemy.AddComponent<RacerTag>().TagTemplate = _enemyTagTemplate;
        _onPlayerStamina.Invoke(1f);
        _onEnemyStamina.Invoke(1f);
        _onRaceStart.Invoke();
    }

    public void EndRace()
    {
        // The tag is found through the enemy's stamina, so this has to come before that reference
        // is cleared.
        if (_enemyStamina is not null && _enemyStamina.GameObject.GetComponent<RacerTag>() is { } tag) Object.Destroy(tag);
        if (_playerStamina is not null) Object.Destroy(_playerStamina);
        if (_enemyStamina is not null) Object.Destroy(_enemyStamina);
        _playerStamina = null;
        _enemyStamina = null;
        // Raised last: listeners already see IsRaceActive false and no staminas.
        _onRaceEnd.Invoke();
    }
}
