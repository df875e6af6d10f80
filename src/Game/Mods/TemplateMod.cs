/*
 * Keeps a clamped template index and the matching child object in step. Setting Value stores the
 * index, tells the listeners and then has the slot swap the copy, so listeners still see the
 * previous Instance. Start runs only the last step.
 */
using Platform.Events;

/// <summary>An index into a template collection; keeps one live copy of the chosen template as a child.</summary>
public sealed class TemplateMod : GenericMod<int>, IIntMod
{
    internal Vector3 _offset;
    internal ITemplateCollection? _templates;
    internal GameEvent<int> _onValueChanged = new();
    /// <summary>
    /// Show changes this struct in place, so the field must not be readonly: calls would then work
    /// on a copy and lose Instance.
    /// </summary>
    internal TemplateSlot _slot = new();

    public override int Value
    {
        get => base.Value;
        set
        {
            base.Value = Math.Clamp(value, 0, Max);
            _onValueChanged.Invoke(_value);
            UpdateTemplate();
        }
    }

    public int Min => 0;

    public int Max => _templates is { Count: > 0 } t ? t.Count - 1 : 0;

    public Vector3 Offset => _offset;

    public GameObject? Instance => _slot.Instance;

    public GameEvent<int> OnValueChanged => _onValueChanged;

    protected internal override void Start() => UpdateTemplate();

    internal void UpdateTemplate()
    {
        if (_templates is null || !_slot.Show(_templates, _value, Transform)) return;
        _slot.Instance!.Layer = GameObject.Layer;
        _slot.Instance.Transform.LocalPosition = _offset;
    }
}
