/*
 * Keeps one lane's result lines current by reacting to events rather than polling. Start writes
 * the placeholder lines and subscribes to the lane's race events and the car's timing events; the
 * handlers then rewrite their own line, and OnDestroy takes the same subscriptions off. Text, lane
 * and outputs have to be assigned before Start runs, because nothing subscribes later. Those
 * references may be null, and then the matching line or event is simply left out.
 */
using System.Globalization;
using Platform.UI;
using Quillmar.Pellux.Dragway;

namespace Quillmar.Scenes;

/// <summary>One lane's results on screen: reaction, 0-100 and 0-200 km/h, the three marks with trap speeds, and the verdict.</summary>
public sealed class DragLanePanel : Behaviour
{
    internal string _title = "";
    internal Text? _titleText;
    internal Text? _reactionText;
    internal Text? _accelerationText;
    /// <summary>
    /// Indexed by the RaceLength value, so the entries must stand in that enum's order: 201, 402,
    /// 804 m.
    /// </summary>
    internal Text?[] _markTexts = new Text?[3];
    internal Text? _resultText;
    internal DragRaceLine? _lane;
    internal DragVehicleOutputs? _outputs;
    /// <summary>
    /// Null until a positive time arrives; Seconds turns null into "-".
    /// </summary>
    private float? _zeroTo100;
    private float? _zeroTo200;

    /// <summary>The verdict shown: "" until the race is decided.</summary>
    public string Result => _resultText?.Value ?? "";

    /// <summary>The text of a mark's line (201, 402, 804 m).</summary>
    public string MarkLine(DragRaceLine.RaceLength length) => _markTexts[(int)length]?.Value ?? "";

    public string ReactionLine => _reactionText?.Value ?? "";

    public string AccelerationLine => _accelerationText?.Value ?? "";

    protected internal override void Start()
    {
        if (_titleText is not null) _titleText.Value = _title;
        Set(_reactionText, "Reaction  -");
        ShowAcceleration();
        for (int i = 0; i < _markTexts.Length; i++) Set(_markTexts[i], $"{DragRaceLine.RaceResults.Metres((DragRaceLine.RaceLength)i):0} m  -");
        if (_lane is not null)
        {
            _lane.OnLaunched.AddListener(OnLaunched);
            _lane.OnCheckpoint.AddListener(OnCheckpoint);
            _lane.FalseStart.AddListener(OnFalseStart);
            _lane.OnWinner.AddListener(OnWinner);
            _lane.OnLoser.AddListener(OnLoser);
        }
        if (_outputs is not null)
        {
            _outputs.ZeroTo100.AddListener(On0To100);
            _outputs.ZeroTo200.AddListener(On0To200);
        }
    }

    /// <summary>
    /// Must mirror Start: a handler left behind would let the lane or outputs call into a destroyed
    /// panel.
    /// </summary>
    protected internal override void OnDestroy()
    {
        if (_lane is not null)
        {
            _lane.OnLaunched.RemoveListener(OnLaunched);
            _lane.OnCheckpoint.RemoveListener(OnCheckpoint);
            _lane.FalseStart.RemoveListener(OnFalseStart);
            _lane.OnWinner.RemoveListener(OnWinner);
            _lane.OnLoser.RemoveListener(OnLoser);
        }
        if (_outputs is not null)
        {
            _outputs.ZeroTo100.RemoveListener(On0To100);
            _outputs.ZeroTo200.RemoveListener(On0To200);
        }
    }

    /// <summary>"12.345 s  @ 287 km/h"</summary>
    internal static string Mark(DragRaceLine.RaceResults r) => string.Format(CultureInfo.CurrentCulture, "{0:0} m  {1:0.000} s  @ {2:0} km/h", DragRaceLine.RaceResults.Metres(r.length), r.time, r.speed);

    private void OnLaunched(float reaction) => Set(_reactionText, string.Format(CultureInfo.CurrentCulture, "Reaction  {0:0.000} s", reaction));

    /// <summary>
    /// The result's own length picks the line, and the placeholder becomes, for example, "402 m
    /// 12.345 s  @ 287 km/h".
    /// </summary>
    private void OnCheckpoint(DragRaceLine.RaceResults results) => Set(_markTexts[(int)results.length], Mark(results));

    private void OnFalseStart() => Set(_resultText, "FALSE START");

    private void OnWinner() => Set(_resultText, "WINNER");

    // A false start stays on the board as the reason for the loss.
    private void OnLoser()
    {
        // The shown text doubles as the state: a verdict already on the board, such as "FALSE
        // START", blocks this one, while OnWinner overwrites without looking.
        if (Result.Length == 0) Set(_resultText, "LOSER");
    }

    private void On0To100(float t)
    {
        // A zero or negative time is dropped, so the line keeps what it showed.
        if (t <= 0f) return;
        _zeroTo100 = t;
        ShowAcceleration();
    }

    private void On0To200(float t)
    {
        if (t <= 0f) return;
        _zeroTo200 = t;
        ShowAcceleration();
    }

    private void ShowAcceleration()
    {
        // Without outputs the line stays empty instead of showing dashes.
        if (_outputs is null) return;
        Set(_accelerationText, string.Format(CultureInfo.CurrentCulture, "0-100  {0}   0-200  {1}", Seconds(_zeroTo100), Seconds(_zeroTo200)));
    }

    /// <summary>
    /// 3.456 becomes "3.46 s", with the current culture's decimal sign.
    /// </summary>
    private static string Seconds(float? t) => t is { } v ? v.ToString("0.00 s", CultureInfo.CurrentCulture) : "-";

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
