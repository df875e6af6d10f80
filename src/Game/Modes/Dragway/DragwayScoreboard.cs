using System.Globalization;
using Platform.UI;

namespace Quillmar.Pellux.Dragway;

/// <summary>A lane's time and trap-speed board for one distance; it keeps the last run's figures until the next.</summary>
public sealed class DragwayScoreboard : Behaviour
{
    internal DragRaceLine? _line;
    internal Text? _timeText;
    internal Text? _speedText;
    internal DragRaceLine.RaceLength _raceLength = DragRaceLine.RaceLength._402m;

    protected internal override void Start()
    {
        _line?.OnCheckpoint.AddListener(OnCheckpoint);
        Show(0f, 0f);
    }

    protected internal override void OnDestroy() => _line?.OnCheckpoint.RemoveListener(OnCheckpoint);

    /// <summary>Trap speed as the board shows it: whole km/h, at least three digits, "188 km".</summary>
    public static string FormatSpeed(float kmh) => kmh.ToString("000", CultureInfo.InvariantCulture) + " km";

    private void OnCheckpoint(DragRaceLine.RaceResults results)
    {
        if (results.length == _raceLength) Show(results.time, results.speed);
    }

    private void Show(float time, float speed)
    {
        if (_timeText is not null) _timeText.Value = DragwayLaunchScoreboard.Format(time);
        if (_speedText is not null) _speedText.Value = FormatSpeed(speed);
    }
}
