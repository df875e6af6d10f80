using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Makes one material slot of its renderer glow with the lamp's intensity, through that slot's property block.</summary>
public sealed class VehicleLightMaterial : LightModuleBase
{
    internal Material? _targetMaterial;
    internal Color _emissionColor = Preset(0.5f, 0.5f, 0.75f);
    internal string _fieldName = "_EmissionColor";
    internal bool _animated;
    internal float _animLength = 2f;
    internal string _animFieldName = "_AnimTime";
    internal Renderer? _renderer;
    internal MaterialPropertyBlock? _propBlock;
    internal float _changedTime;
    internal int _index;
    private LampOutput? _output;
    private Renderer? _outputRenderer;
    private int _outputIndex = -1;
    private string? _outputField;
    private Color _shownColor;
    private float _shownAnim = float.NaN;

    private static Color Preset(float h, float s, float v)
    {
        var c = Color.HSVToRGB(h, s, v);
        c.a = 1f;
        return c * 10f;
    }

    public void ColorCold() => SetColor(Preset(0.5f, 0.5f, 0.75f));
    public void ColorWarm() => SetColor(Preset(1f / 12f, 0.5f, 0.75f));
    public void ColorRed() => SetColor(Preset(1f / 72f, 0.98f, 0.75f));
    public void ColorYellow() => SetColor(Preset(1f / 12f, 0.5f, 0.75f));

    private void SetColor(Color color)
    {
        _emissionColor = color;
        WakeUp();
    }

    public override bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            float now = Time.CurrentTime;
            float e = now - _changedTime;
            // A reversal mid-way continues from the same animation value.
            _changedTime = e > 0f && e < _animLength ? now - (_animLength - e) : now;
            Switch(value);
        }
    }

    /// <summary>Finds the slot that holds the target material (-1 when the renderer lacks it).</summary>
    public void UpdateIndex()
    {
        if (_targetMaterial is null || _renderer is null) return;
        _index = Array.IndexOf(_renderer.SharedMaterials, _targetMaterial);
        WakeUp();
    }

    private bool SlotValid => _renderer is not null && _propBlock is not null && _index >= 0 && _index < _renderer.SharedMaterials.Length;

    protected internal override void Awake()
    {
        _renderer ??= GetComponent<Renderer>();
        UpdateIndex();
        _propBlock = new MaterialPropertyBlock();
        if (SlotValid) _renderer!.GetPropertyBlock(_propBlock, _index);
    }

    protected internal override void OnEnable() => Output()?.Invalidate();

    protected internal override void OnDisable() => Output()?.Invalidate();

    protected internal override void OnDestroy() => _output?.Leave(this);

    private protected override bool DrivesOutput => true;

    // The slot's glow is cleared by the first module adding to it, and only in frames where a share, a colour
    // or the animation moved.
    protected internal override void Update()
    {
        base.Update();
        if (Output() is not { } output) return;
        bool moved = _emissionColor != _shownColor || (_animated && AnimValue() != _shownAnim);
        NoteShare(output, moved);
    }

    protected internal override void LateUpdate()
    {
        var output = Output();
        // Without a valid slot it keeps looking: the renderer's materials may change under it.
        if (output is null) return;
        if (!AddsShare(output, out bool first))
        {
            RestWhenShown(output, Shown);
            return;
        }
        // Only this colour of the slot changes: other overrides on it (the paint) stay as they are.
        var renderer = _renderer!;
        if (first) renderer.SetSlotColor(_index, _fieldName, new Color(0f, 0f, 0f, 1f));
        // Lamps sharing a slot (tail and brake) add up: each adds its glow to what the slot holds.
        renderer.SetSlotColor(_index, _fieldName, renderer.GetSlotColor(_index, _fieldName) + _emissionColor * _realIntensity);
        _shownColor = _emissionColor;
        if (_animated)
        {
            _shownAnim = AnimValue();
            renderer.SetSlotFloat(_index, _animFieldName, _shownAnim);
        }
        RestWhenShown(output, Shown);
    }

    // The colour and the animation shown are the ones due, and the animation has run its course.
    private bool Shown => _emissionColor == _shownColor
        && (!_animated || (Time.CurrentTime - _changedTime >= _animLength && AnimValue() == _shownAnim));

    private float AnimValue()
    {
        float a = Mathf.Clamp01((Time.CurrentTime - _changedTime) / _animLength);
        return IsOn ? a : 1f - a;
    }

    private LampOutput? Output()
    {
        if (!SlotValid) return null;
        if (!ReferenceEquals(_outputRenderer, _renderer) || _outputIndex != _index || !ReferenceEquals(_outputField, _fieldName))
        {
            _output?.Invalidate();
            _output?.Leave(this);
            _output = LampOutput.For(_renderer!, _index, _fieldName);
            _output.Join(this);
            _output.Invalidate();
            _outputRenderer = _renderer;
            _outputIndex = _index;
            _outputField = _fieldName;
        }
        return _output;
    }
}
