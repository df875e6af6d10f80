/*
 * Runs a race between two computer drivers and compares what the listeners heard with what the
 * boards, panels and skills show. The listeners are attached before the race starts and fill
 * reactions and finals, which serve as the expected values. Loading another scene at the end
 * triggers the payout, so the points are read before that.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;
using Quillmar.SkillPoints;

namespace Game.Tests.Scenes.Dragway;

/// <summary>A whole dragway race headless: the boards show each lane's run, the result panel the verdict, the summary the skills, and the cash the payout.</summary>
public sealed class DragwayBoardsTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The figures are compared as text, so the decimal separator must not depend on the machine's
    /// culture.
    /// </summary>
    public DragwayBoardsTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AfterTheRaceTheBoardsResultsAndSummaryShowTheRunAndTheSceneEndPaysTheSkills()
    {
        // Filled by the scene's build callback; it can be used once the scene has been loaded.
        DragwayScene.Layout layout = null!;
        BuildSettings.Add(new SceneDefinition("Dragway boards", 91, _ => layout = DragwayScene.Build(playerDrives: false)));
        SceneManager.LoadScene("Dragway boards");
        _world.Step();
        var reactions = new float[2];
        // Keyed by lane (0 left, 1 right) and distance, so each board can be matched with its own
        // result.
        var finals = new Dictionary<(int, DragRaceLine.RaceLength), DragRaceLine.RaceResults>();
        layout.LeftLane.OnLaunched.AddListener(r => reactions[0] = r);
        layout.RightLane.OnLaunched.AddListener(r => reactions[1] = r);
        layout.LeftLane.OnCheckpoint.AddListener(r => finals[(0, r.length)] = r);
        layout.RightLane.OnCheckpoint.AddListener(r => finals[(1, r.length)] = r);
        bool finished = false;
        layout.Manager.OnRaceFinished.AddListener(() => finished = true);
        Assert.False(layout.Boards.Result.GameObject.ActiveSelf);
        Assert.True(_world.RunUntil(() => finished, 80f), "the race never finished");
        // Gives the result panel and the summary time to appear after the finish.
        _world.Run(4f);

        var b = layout.Boards;
        for (int lane = 0; lane < 2; lane++)
        {
            Assert.Equal(reactions[lane].ToString("00.000", CultureInfo.InvariantCulture), b.Launch[lane]._text!.Value);
            for (int m = 0; m < 3; m++)
            {
                var r = finals[(lane, (DragRaceLine.RaceLength)m)];
                // Three boards per lane in a row: the right lane's last mark is 1 * 3 + 2 = 5.
                var board = b.Scores[lane * 3 + m];
                Assert.Equal((r.time.ToString("00.000", CultureInfo.InvariantCulture), $"{MathF.Round(r.speed):000} km"), (board._timeText!.Value, board._speedText!.Value));
            }
        }

        // The strip's own boards beside the lanes show the same figures as the screen.
        var world = Object.FindObjectsByType<SegmentDisplay>();
        Assert.Equal(6, world.Length);
        Assert.Contains(world, d => d.Name == "Launch Digits" && d.Shown == b.Launch[0]._text!.Value);
        // Scores[2] is the left lane's 804 m board and Scores[5] the right lane's, so both lanes
        // are covered by these checks.
        Assert.Contains(world, d => d.Name == "Time Digits" && d.Shown == b.Scores[2]._timeText!.Value);
        Assert.Contains(world, d => d.Name == "Speed Digits" && d.Shown == b.Scores[5]._speedText!.Value);

        float left = finals[(0, DragRaceLine.RaceLength._804m)].time, right = finals[(1, DragRaceLine.RaceLength._804m)].time;
        Assert.True(b.Result.GameObject.ActiveSelf);
        Assert.Equal((left, right), (b.PlayerTime.Value, b.OtherTime.Value));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:F2} s", left), b.Result._player._text!.Value);
        var win = new Color(0.4f, 0.9607843f, 0.25882354f, 1f);
        var lose = new Color(1f, 0.23529412f, 0.14901961f, 1f);
        // The colours swap with the outcome. The comparison is strict, so equal times would count
        // as a win for the other lane.
        Assert.Equal(left < right ? (win, lose) : (lose, win), (b.Result._player._text.Color, b.Result._other._text!.Color));

        // Only the left car carries the drag skills: its reaction when quick enough, three marks and perhaps the win.
        var counted = layout.Skills.Counters.Cast<IntVariable>().Select(c => c.Name).ToArray();
        // The list depends on how the race went: a reaction of 0.4 s and a win give five entries,
        // a slow start and a loss just the three marks.
        var expected = new List<string>();
        if (reactions[0] <= 0.5f) expected.Add("Reaction");
        expected.AddRange(["201m", "402m", "804m"]);
        if (left < right) expected.Add("Winner");
        Assert.Equal(expected, counted);
        Assert.True(b.Summary.ActiveSelf);
        var rows = b.Summary.GetComponent<SkillCountDisplay>()!._content!.Children.Count;
        // The summary holds two rows more than there are skills.
        Assert.Equal(counted.Length + 2, rows);

        // Banked points plus the open ones times their multiplier, which counts as at least 1.
        int total = layout.Skills.Manager.TotalPoints + layout.Skills.Manager.Points * Math.Max(1, layout.Skills.Manager.Multiplier);
        Assert.True(total >= 1000, $"a drag run of {total} points");
        BuildSettings.Add("After the race", 92, _ => new GameObject("Menu"));
        SceneManager.LoadScene("After the race");
        _world.Step();
        // Half the points are paid as cash, with 1 either way for rounding: 1001 points allow 499
        // to 501.
        Assert.InRange(GameValues.Cash.Value, total / 2 - 1, total / 2 + 1);
    }
}
