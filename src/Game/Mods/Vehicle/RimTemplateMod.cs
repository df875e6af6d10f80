/*
 * Turns a stored index into a visible rim: setting Value clamps and stores it, raises the event,
 * then has the slot show that template at this transform, as Start does for the index already
 * held.
 */
using Platform.Events;

/// <summary>The rim model: an index into rim templates, one live copy at the mod's own place.</summary>
public sealed class RimTemplateMod : GenericMod<int>, IIntMod
{
    internal ITemplateCollection? _templates;
    internal GameEvent<int> _onValueChanged = new();
    internal TemplateSlot _slot = new();

    public override int Value
    {
        get => base.Value;
        set
        {
            // With five templates, 9 becomes 4; without templates Max is 0, so any index becomes
            // 0.
            base.Value = Math.Clamp(value, 0, Max);
            _onValueChanged.Invoke(_value);
            UpdateRim();
        }
    }

    public int Min => 0;

    public int Max => _templates is { Count: > 0 } t ? t.Count - 1 : 0;

    public GameObject? Instance => _slot.Instance;

    public GameEvent<int> OnValueChanged => _onValueChanged;

    protected internal override void Start() => UpdateRim();

    private void UpdateRim()
    {
        if (_templates is not null) _slot.Show(_templates, _value, Transform);
    }
}
