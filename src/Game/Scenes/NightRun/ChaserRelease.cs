using Platform.Traffic;

namespace Quillmar.Scenes;

/// <summary>
/// A chase only ends when its chaser is switched off: this rule switches off every chaser the player has kept
/// more than the release distance away for the release time.
/// </summary>
public sealed class ChaserRelease : Behaviour
{
    /// <summary>Default release distance, m.</summary>
    public const float DefaultDistance = 150f;

    /// <summary>Default release time, s.</summary>
    public const float DefaultTime = 4f;

    internal Transform? _player;
    internal float _releaseDistance = DefaultDistance;
    internal float _releaseTime = DefaultTime;
    private readonly Dictionary<TrafficChaserController, float> _away = new();
    private readonly List<TrafficChaserController> _done = new();

    protected internal override void Update()
    {
        if (_player is null || !Object.Exists(_player.GameObject)) return;
        var cars = RoadTraffic.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i].GameObject.GetComponent<TrafficChaserController>() is not { } chaser || !chaser.IsChasing || !chaser.IsActiveAndEnabled) continue;
            bool far = Vector3.Distance(chaser.Transform.Position, _player.Position) > _releaseDistance;
            float away = far ? _away.GetValueOrDefault(chaser) + Time.DeltaTime : 0f;
            _away[chaser] = away;
            if (away > _releaseTime)
            {
                chaser.Enabled = false;
                _done.Add(chaser);
            }
        }
        // Chasers that left the package (despawned) are forgotten with the released ones.
        foreach (var (chaser, _) in _away)
            if (!Object.Exists(chaser) || !chaser.IsChasing) _done.Add(chaser);
        foreach (var chaser in _done) _away.Remove(chaser);
        _done.Clear();
    }
}
