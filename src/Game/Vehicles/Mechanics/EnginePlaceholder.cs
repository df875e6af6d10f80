namespace Quillmar.Vehicles;

/// <summary>Puts an engine template into a car and connects it to the component it must feed.</summary>
[ExecutionOrder(ExecutionOrders.Instancer)]
public class EnginePlaceholder : Behaviour
{
    internal Engine? _engine;
    internal PowertrainComponentV2? _output;
    internal GameObject? _instance;

    /// <summary>The engine template; setting it places a new engine at once.</summary>
    public Engine? Engine
    {
        get => _engine;
        set
        {
            _engine = value;
            Place();
        }
    }

    internal GameObject? Instance => _instance;

    // Runs before the ECU and the clutch look for their engine.
    protected internal override void Awake() => Place();

    private void Place()
    {
        // At once, so the replaced engine drives nothing in the steps left of this frame.
        if (_instance is not null) Object.DestroyImmediate(_instance);
        _instance = null;
        if (_engine is null) return;
        _instance = Object.Instantiate(_engine.GameObject, Transform.Position, Transform.Rotation, Transform);
        var placed = _instance.GetComponent<Engine>();
        if (placed is not null) placed.Output = _output;
    }
}
