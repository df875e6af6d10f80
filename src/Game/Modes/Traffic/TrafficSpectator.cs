/// <summary>Marks an object (the player's car, a camera) around which the lane traffic comes alive.</summary>
public sealed class TrafficSpectator : Behaviour
{
    internal bool _debugPos;

    protected internal override void OnEnable() => TrafficManager.Instance?.AddSpectator(Transform);

    protected internal override void OnDisable() => TrafficManager.Instance?.RemoveSpectator(Transform);

    protected internal override void Update()
    {
        if (_debugPos) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Spectator: {0}, Pos: {1}", GameObject.Name, Transform.Position));
    }
}
