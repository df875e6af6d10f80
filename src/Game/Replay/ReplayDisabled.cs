/// <summary>Switches listed objects or components off while a replay plays (or, inverted, on only then).</summary>
public sealed partial class ReplayDisabled : Behaviour, IReplayEvents
{
    internal bool _invert;
    internal Modes _mode = Modes.SceneObject;
    internal GameObject?[] _sceneObjects = [];
    internal Behaviour?[] _components = [];

    public Behaviour?[] Components => _components;

    /// <summary>
    /// Start sets the state outside a replay: with _invert true this is Apply(false), so the
    /// targets go off before a replay has begun.
    /// </summary>
    protected internal override void Start() => Apply(!_invert);

    public void RecordStarted() { }

    public void RecordEnded() { }

    public void ReplayStarted() => Apply(_invert);

    public void ReplayEnded() => Apply(!_invert);

    /// <summary>
    /// Touches just the list that _mode selects. Entries that are null or no longer exist are
    /// skipped, so the rest still switch.
    /// </summary>
    private void Apply(bool on)
    {
        switch (_mode)
        {
            case Modes.SceneObject:
                foreach (var go in _sceneObjects)
                    if (Object.Exists(go)) go!.SetActive(on);
                break;
            case Modes.Component:
                foreach (var component in _components)
                    if (Object.Exists(component)) component!.Enabled = on;
                break;
        }
    }
}
