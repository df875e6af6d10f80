/*
 * Lays out the timing table on the canvas and connects it to both lanes. Create gives each lane
 * one launch cell and three time-and-speed cells, adds the result panel and skill summary, and
 * repeats three of a lane's cells on the strip's own boards. The text objects are shared: the
 * scoreboard components hold them and WorldBoard builds its segment digits from the same ones. The
 * strip's boards are found by name, so DragStrip.Build must have run before Create for them to get
 * digits.
 */
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Pellux.Dragway;
using Quillmar.SkillPoints;

namespace Quillmar.Scenes;

/// <summary>
/// The dragway's timing boards on screen: per lane the launch board (reaction or "Foul") and a time and trap-speed
/// board for each mark; after the race the result panel with both final times, and the run's skill summary.
/// </summary>
public static class DragwayBoards
{
    public static readonly Color BoardColor = new(0.02f, 0.02f, 0.03f, 0.85f);
    public static readonly Color DigitColor = new(1f, 0.62f, 0.08f, 1f);
    public static readonly Color LabelColor = new(0.8f, 0.8f, 0.82f, 1f);

    /// <summary>
    /// These four sizes define the table's grid; cell positions and the board's size are derived
    /// from them, so a column or row change starts here.
    /// </summary>
    private const float LabelWidth = 110f;
    private const float CellWidth = 108f;
    private const float HeaderHeight = 24f;
    private const float RowHeight = 52f;

    /// <summary>What the boards put on screen, for the scene and its tests.</summary>
    public sealed record Parts(
        DragwayLaunchScoreboard[] Launch, DragwayScoreboard[] Scores, ResultDisplay Result,
        FloatVariable PlayerTime, FloatVariable OtherTime, GameObject Summary);

    public static Parts Create(Canvas canvas, DragRaceManager manager, DragRaceLine.RaceLength raceLength,
        (string Title, DragRaceLine Lane) player, (string Title, DragRaceLine Lane) other, ValueList<SharedAsset> skillCounts)
    {
        // One label column, four cells (reaction and three marks) and a margin: 110 + 432 + 16 =
        // 558 wide.
        float width = LabelWidth + 4f * CellWidth + 16f;
        var board = DefaultControls.CreateImage(canvas.Transform, new Vector2(width, HeaderHeight + 2f * RowHeight + 12f), BoardColor, "Timing Boards");
        var rt = board.RectTransform;
        // Anchors and pivot share the top centre, so the position below is an offset from there
        // and negative Y goes down.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -112f);

        Label(board.Transform, "Reaction", new Vector2(LabelWidth, -4f), CellWidth);
        // Column 0 is the reaction, hence m + 1: the marks start at x = 218, 326 and 434.
        for (int m = 0; m < 3; m++)
            Label(board.Transform, $"{DragRaceLine.RaceResults.Metres((DragRaceLine.RaceLength)m):0} m", new Vector2(LabelWidth + (m + 1) * CellWidth, -4f), CellWidth);

        var launch = new DragwayLaunchScoreboard[2];
        var scores = new DragwayScoreboard[6];
        var lanes = new[] { player, other };
        for (int row = 0; row < 2; row++)
        {
            // Row tops come out at -30 for the player and -82 for the opponent.
            float top = -HeaderHeight - 6f - row * RowHeight;
            Label(board.Transform, lanes[row].Title, new Vector2(8f, top - 12f), LabelWidth - 8f, TextAnchor.MiddleLeft);
            var l = board.GameObject.AddComponent<DragwayLaunchScoreboard>();
            l._line = lanes[row].Lane;
            l._text = Digits(board.Transform, "Launch", new Vector2(LabelWidth, top), 24);
            launch[row] = l;
            for (int m = 0; m < 3; m++)
            {
                float x = LabelWidth + (m + 1) * CellWidth;
                var s = board.GameObject.AddComponent<DragwayScoreboard>();
                s._line = lanes[row].Lane;
                s._raceLength = (DragRaceLine.RaceLength)m;
                s._timeText = Digits(board.Transform, "Time", new Vector2(x, top), 24);
                s._speedText = Digits(board.Transform, "Trap Speed", new Vector2(x, top - 26f), 18);
                // Flat index, three per lane: the player's marks are 0 to 2 and the opponent's 3
                // to 5, so the opponent's 402 m is 3 + 1 = 4.
                scores[row * 3 + m] = s;
            }
        }

        var playerTime = new FloatVariable(0f) { Name = "Player Final Time" };
        var otherTime = new FloatVariable(0f) { Name = "Opponent Final Time" };
        // The final time is the one at the race's length; a run that never gets there keeps 0 and loses.
        player.Lane.OnCheckpoint.AddListener(r => { if (r.length == raceLength) playerTime.Value = r.time; });
        other.Lane.OnCheckpoint.AddListener(r => { if (r.length == raceLength) otherTime.Value = r.time; });
        var result = ResultPanel(canvas.Transform, player.Title, other.Title, playerTime, otherTime);
        var summary = SkillHud.Summary(canvas.Transform, skillCounts);
        // The race length picks which mark counts as final here; the other marks appear just on
        // the canvas.
        WorldBoard("Left Board Place", launch[0], scores[(int)raceLength]);
        WorldBoard("Right Board Place", launch[1], scores[3 + (int)raceLength]);
        // The result panel was left inactive by ResultPanel, and this is where it comes into view,
        // together with the summary.
        manager.OnRaceFinished.AddPersistentListener(() =>
        {
            result.GameObject.SetActive(true);
            summary.SetActive(true);
        }, result);
        return new Parts(launch, scores, result, playerTime, otherTime, summary);
    }

    // The strip's own boards beside each lane show the launch, the final time and the trap speed of that lane.
    private static void WorldBoard(string place, DragwayLaunchScoreboard launch, DragwayScoreboard final)
    {
        var screen = GameObject.Find(place)?.Transform.Find("Screen");
        // Without a board or screen in the scene this lane's strip digits are skipped and the
        // canvas table still works.
        if (screen is null) return;
        var lit = new Platform.Rendering.Material("Unlit") { Name = "Board digits", Color = DigitColor };
        // The screen is a scaled box; the digits go on a child of its frame so they keep their own proportions.
        var face = screen.Parent!;
        // Half the screen's 0.3 m depth plus 0.02 puts the digits at x = 0.17, just in front of
        // the face toward the start, so the screen does not hide them.
        float x = screen.LocalPosition.X + screen.LocalScale.X / 2f + 0.02f, y = screen.LocalPosition.Y;
        // The three lines sit at 6.45, 5.5 and 4.55 m, within the screen's 4 to 7 m. The texts
        // must already be assigned, as Create does before calling.
        SegmentDisplay.Build(face, "Launch Digits", new Vector3(x, y + 0.95f, 0f), 6, 0.7f, lit, launch._text!);
        SegmentDisplay.Build(face, "Time Digits", new Vector3(x, y, 0f), 6, 0.7f, lit, final._timeText!);
        SegmentDisplay.Build(face, "Speed Digits", new Vector3(x, y - 0.95f, 0f), 6, 0.7f, lit, final._speedText!);
    }

    private static ResultDisplay ResultPanel(Transform canvas, string playerTitle, string otherTitle, FloatVariable playerTime, FloatVariable otherTime)
    {
        var panel = DefaultControls.CreateImage(canvas, new Vector2(440f, 80f), BoardColor, "Result Panel");
        var rt = panel.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0f, 62f);
        var display = panel.GameObject.AddComponent<ResultDisplay>();
        // Side 0 is the player's left half and side 1 the opponent's right half, 220 of the 440
        // each.
        for (int side = 0; side < 2; side++)
        {
            float x = side * 220f;
            Label(panel.Transform, side == 0 ? playerTitle : otherTitle, new Vector2(x, -6f), 220f);
            var time = DefaultControls.CreateText(panel.Transform, "", 30, new Vector2(220f, 40f), side == 0 ? "Player Time" : "Opponent Time");
            Place(time, new Vector2(x, -32f), TextAnchor.MiddleCenter);
            var group = side == 0 ? display._player : display._other;
            group._text = time;
            // The display gets the same variable that Create's checkpoint listeners write to,
            // which is how the final time reaches the panel.
            group._value = new(side == 0 ? playerTime : otherTime);
        }
        // Hidden until the race is finished, so the initial zero times are not on show during the
        // run.
        panel.GameObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// The text is 8 narrower than its column and shifted by 4, which leaves a margin of 4 on both
    /// sides.
    /// </summary>
    private static Text Digits(Transform board, string name, Vector2 topLeft, int size)
    {
        var text = DefaultControls.CreateText(board, "", size, new Vector2(CellWidth - 8f, size + 4f), name);
        text.Color = DigitColor;
        Place(text, topLeft + new Vector2(4f, 0f), TextAnchor.MiddleCenter);
        return text;
    }

    private static void Label(Transform parent, string value, Vector2 topLeft, float width, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = DefaultControls.CreateText(parent, value, 17, new Vector2(width, 22f), "Label");
        text.Color = LabelColor;
        Place(text, topLeft, alignment);
    }

    /// <summary>
    /// Puts anchor and pivot at the parent's top left, so positions count right and, as negative Y,
    /// down from that corner. Raycasts are off so that text does not take clicks meant for
    /// controls.
    /// </summary>
    private static void Place(Text text, Vector2 topLeft, TextAnchor alignment)
    {
        text.Alignment = alignment;
        text.RaycastTarget = false;
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = topLeft;
    }
}
