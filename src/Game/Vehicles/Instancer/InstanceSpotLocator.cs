using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.Vehicles.Instancer;

/// <summary>Puts a new car on a random free spot; a spot comes free again once the car on it is gone.</summary>
public sealed class InstanceSpotLocator : Behaviour
{
    /// <summary>A place for a car and what happens when one lands there.</summary>
    [Serializable]
    public sealed class Spot
    {
        public Transform? location;
        public GameEvent<GameObject> onLocated = new();
        internal GameEvent<bool> _isPlayer = new();
    }

    internal GameObjectVariable? _player;
    internal Spot?[] _spots = [];
    internal List<Spot> _availableSpots = new();

    private readonly List<(Spot spot, GameObject car)> _taken = new();
    private bool _filled;

    // A scene that places its car while it is being built locates before Start; the spots are filled once either way.
    protected internal override void Start()
    {
        if (!_filled) Fill();
    }

    private void Fill()
    {
        _filled = true;
        _availableSpots.Clear();
        _taken.Clear();
        foreach (var s in _spots)
            if (s?.location is not null) _availableSpots.Add(s);
    }

    public void Locate(GameObject car)
    {
        if (car is null) return;
        if (!_filled) Fill();
        GiveBackSpotsOfGoneCars();
        if (_availableSpots.Count == 0)
        {
            Log.Warning("No available spots to locate the instance.", this);
            return;
        }
        int i = Random.Range(0, _availableSpots.Count);
        var spot = _availableSpots[i];
        _availableSpots.RemoveAt(i);
        _taken.Add((spot, car));
        car.Transform.SetPositionAndRotation(spot.location!.Position, spot.location.Rotation);
        spot.onLocated.Invoke(car);
        spot._isPlayer.Invoke(ReferenceEquals(car, _player?.Value));
    }

    // Switching cars destroys the old one; without this a garage ran out of spots after as many switches as it had spots.
    private void GiveBackSpotsOfGoneCars()
    {
        for (int i = _taken.Count - 1; i >= 0; i--)
        {
            if (Object.Exists(_taken[i].car) && !_taken[i].car.IsDestroyed) continue;
            _availableSpots.Add(_taken[i].spot);
            _taken.RemoveAt(i);
        }
    }
}
