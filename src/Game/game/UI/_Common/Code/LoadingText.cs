using Platform.UI;

/// <summary>A loading label whose dots count up, a third of a second each.</summary>
public sealed class LoadingText : Behaviour
{
    internal string _label = "Loading";
    internal Text? _text;

    public string Label
    {
        set => _label = value;
    }

    /// <summary>Dots shown at a game time: none, one, two, three, then round again.</summary>
    public static int Dots(float time) => (int)MathF.Floor(time * 3f) % 4;

    protected internal override void Awake() => _text = GetComponent<Text>();

    protected internal override void Update()
    {
        if (_text is not null) _text.Value = _label + new string('.', Dots(Time.CurrentTime));
    }
}
