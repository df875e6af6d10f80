using Platform.UI;

/// <summary>A loading label whose dots count up, a third of a second each.</summary>
public sealed class LoadingText : Behaviour
{
    internal string _label = "Loading";
    internal Text? _text;
    private int _shownDots = -1;
    private string? _shownLabel;

    public string Label
    {
        set => _label = value;
    }

    /// <summary>Dots shown at a game time: none, one, two, three, then round again.</summary>
    public static int Dots(float time) => (int)MathF.Floor(time * 3f) % 4;

    protected internal override void Awake() => _text = GetComponent<Text>();

    protected internal override void Update()
    {
        if (_text is null) return;
        int dots = Dots(Time.CurrentTime);
        if (dots == _shownDots && ReferenceEquals(_label, _shownLabel)) return;
        _shownDots = dots;
        _shownLabel = _label;
        _text.Value = _label + new string('.', dots);
    }
}
