/*
 * Activates the object at a clamped index and deactivates the others, at Start and whenever Value
 * is set. Listeners get the stored index before the objects are switched. Null entries are
 * skipped.
 */
using Platform.Events;

/// <summary>An index that shows exactly one of its objects.</summary>
public sealed class TransformMod : GenericMod<int>, IIntMod
{
    internal Transform?[] _transforms = [];
    internal GameEvent<int> _onValueChanged = new();

    public override int Value
    {
        get => base.Value;
        set
        {
            // With 3 entries Max is 2, so 5 becomes 2; an empty array leaves 0.
            base.Value = Math.Clamp(value, 0, Max);
            _onValueChanged.Invoke(_value);
            UpdateTransform();
        }
    }

    public int Min => 0;

    public int Max => Math.Max(_transforms.Length - 1, 0);

    public GameEvent<int> OnValueChanged => _onValueChanged;

    protected internal override void Start() => UpdateTransform();

    private void UpdateTransform()
    {
        for (int i = 0; i < _transforms.Length; i++)
            _transforms[i]?.GameObject.SetActive(i == _value);
    }
}
