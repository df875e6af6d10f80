using System.Globalization;
using Platform.UI;

namespace Quillmar.Pellux.Dragway;

/// <summary>A lane's launch board: the reaction time at launch, or "Foul" for a false start.</summary>
public sealed class DragwayLaunchScoreboard : Behaviour
{
    public const string Foul = "Foul";

    internal DragRaceLine? _line;
    internal Text? _text;

    protected internal override void Start()
    {
        if (_line is not null)
        {
            _line.OnLaunched.AddListener(OnLaunched);
            _line.FalseStart.AddListener(OnFalseStart);
        }
        Show(Format(0f));
    }

    protected internal override void OnDestroy()
    {
        if (_line is null) return;
        _line.OnLaunched.RemoveListener(OnLaunched);
        _line.FalseStart.RemoveListener(OnFalseStart);
    }

    /// <summary>Seconds as the board shows them: "00.457".</summary>
    public static string Format(float seconds) => seconds.ToString("00.000", CultureInfo.InvariantCulture);

    private void OnLaunched(float reaction) => Show(Format(reaction));

    private void OnFalseStart() => Show(Foul);

    private void Show(string value)
    {
        if (_text is not null) _text.Value = value;
    }
}
