/*
 * Raises a lane's events by hand, without a race, and checks what follows. In one half
 * DragRaceSkillRaiser passes the events to the DragRaceSkill of the car that pre-staged, which
 * turns them into points. In the other the launch and distance boards write times and speeds as
 * text, and ResultDisplay compares two shared values. The culture is set for each test because the
 * result panel's text depends on it.
 */
using System.Globalization;
using Platform.Physics;
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;
using Quillmar.Pellux.Dragway;
using Quillmar.SkillPoints;
using static Quillmar.Pellux.Dragway.DragRaceLine;

namespace Game.Tests.Modes.Dragway;

/// <summary>The drag skills a lane's run raises, and the launch, time and speed boards and the result panel that show it.</summary>
public sealed class DragSkillAndBoardTests : IDisposable
{
    private readonly TestWorld _world = new();

    public DragSkillAndBoardTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        // One test switches to German formatting; resetting here keeps that from reaching whatever
        // runs next.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _world.Dispose();
    }

    /// <summary>
    /// Points fall as the reaction grows, but 100 is still paid up to and including 0.5 s, and
    /// nothing beyond it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000)]
    [InlineData(0.25f, 500)]
    [InlineData(0.41f, 100)]
    [InlineData(0.5f, 100)]
    [InlineData(0.51f, 0)]
    public void TheReactionEarnsMoreTheQuickerItIs(float reaction, int points)
        => Assert.Equal(points, DragRaceSkill.ReactionPoints(reaction, 100));

    /// <summary>
    /// Whole seconds under par are counted and held between 1 and 10: 6.3 s against 10 is 3.7
    /// under, so 300; 12 s is over par but still gets 100; 14.2 s against 30 is 15.8 under and
    /// stops at 1000.
    /// </summary>
    [Theory]
    [InlineData(6.3f, 10f, 300)]
    [InlineData(9.5f, 10f, 100)]
    [InlineData(12f, 10f, 100)]
    [InlineData(9.9f, 20f, 1000)]
    [InlineData(14.2f, 30f, 1000)]
    [InlineData(25.5f, 30f, 400)]
    public void AMarkEarnsAHundredPerWholeSecondUnderItsPar(float time, float par, int points)
        => Assert.Equal(points, DragRaceSkill.MarkPoints(time, par));

    /// <summary>
    /// A lane with a raiser, and a car whose DragRaceSkill sits on a child object, so the raiser
    /// has to find it from the body it is given. Gravity is off because there is no ground.
    /// </summary>
    private (DragRaceLine Lane, Rigidbody Car, List<Skill> Skills) Lane()
    {
        var skills = new List<Skill>();
        var (lane, car) = _world.Build(() =>
        {
            var settings = new GameObject("Settings").AddComponent<DragRaceSettings>();
            settings._winnerReward = 1500;
            var lane = new GameObject("Lane").AddComponent<DragRaceLine>();
            lane.GameObject.AddComponent<DragRaceSkillRaiser>()._line = lane;
            var car = new GameObject("Car");
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var seat = new GameObject("Seat");
            seat.Transform.SetParent(car.Transform, false);
            seat.AddComponent<DragRaceSkill>()._onSkillRaised.AddListener(skills.Add);
            return (lane, body);
        });
        _world.Step();
        return (lane, car, skills);
    }

    [Fact]
    public void ARunRaisesTheReactionEachMarkAndTheWinForTheCarInTheLane()
    {
        var (lane, car, skills) = Lane();
        // No car has pre-staged yet, so there is nobody to pay for this launch.
        lane._launched.Invoke(0.25f);
        Assert.Empty(skills);

        lane._preStage.Invoke(car);
        lane._launched.Invoke(0.25f);
        lane.OnCheckpoint.Invoke(new RaceResults(RaceLength._201m, 6.3f, 190f));
        lane.OnCheckpoint.Invoke(new RaceResults(RaceLength._402m, 9.9f, 260f));
        lane.OnCheckpoint.Invoke(new RaceResults(RaceLength._804m, 25.5f, 330f));
        lane._onWinner.Invoke();
        // The marks are paid against pars of 10, 20 and 30 s: 3.7 under gives 300, 10.1 under
        // gives 1000 and 4.5 under gives 400. The win pays the 1500 set as the winner's reward.
        Assert.Equal(
            [new Skill("Reaction", 500), new Skill("201m", 300), new Skill("402m", 1000), new Skill("804m", 400), new Skill("Winner", 1500)],
            skills);

        // Back in staging, the lane has no car to pay.
        lane._stagingReset.Invoke();
        // A reaction of 0 would earn 1000, so a count still at five proves that the reset let go
        // of the car.
        lane._launched.Invoke(0f);
        Assert.Equal(5, skills.Count);
    }

    [Fact]
    public void ASlowReactionEarnsNothingAndATimelessMarkNothing()
    {
        var (lane, car, skills) = Lane();
        lane._preStage.Invoke(car);
        lane._launched.Invoke(0.51f);
        // A time of 0 means no time was taken. It has to be turned away first, since by the points
        // rule it would be ten seconds under par and earn the full 1000.
        lane.OnCheckpoint.Invoke(new RaceResults(RaceLength._201m, 0f, 0f));
        Assert.Empty(skills);
    }

    private static Text NewText(string name) => new GameObject(name).AddComponent<Text>();

    [Fact]
    public void TheLaunchBoardShowsTheReactionToTheThousandthOrFoul()
    {
        var lane = _world.Build(() => new GameObject("Lane").AddComponent<DragRaceLine>());
        var (board, text) = _world.Build(() =>
        {
            var b = new GameObject("Launch Board").AddComponent<DragwayLaunchScoreboard>();
            b._line = lane;
            b._text = NewText("Reaction");
            return (b, b._text);
        });
        // A board without a lane must still start up and show its zero text.
        var orphan = _world.Build(() =>
        {
            var b = new GameObject("No Lane").AddComponent<DragwayLaunchScoreboard>();
            b._text = NewText("Reaction");
            return b._text;
        });
        _world.Step();
        Assert.Equal("00.000", text.Value);
        // Rounded, not cut off: 0.4567 becomes 00.457.
        lane._launched.Invoke(0.4567f);
        Assert.Equal("00.457", text.Value);
        lane._falseStart.Invoke();
        Assert.Equal("Foul", text.Value);
        Assert.Equal("00.000", orphan.Value);

        // The text is on an object of its own and outlives the board. It keeps "Foul" after the
        // next launch, which shows that a destroyed board no longer answers its lane.
        Object.Destroy(board.GameObject);
        _world.Step();
        lane._launched.Invoke(0.3f);
        Assert.Equal("Foul", text.Value);
    }

    [Fact]
    public void AScoreboardShowsOnlyItsOwnDistanceAndKeepsIt()
    {
        var lane = _world.Build(() => new GameObject("Lane").AddComponent<DragRaceLine>());
        var board = _world.Build(() =>
        {
            var b = new GameObject("402 Board").AddComponent<DragwayScoreboard>();
            b._line = lane;
            b._raceLength = RaceLength._402m;
            b._timeText = NewText("Time");
            b._speedText = NewText("Speed");
            return b;
        });
        _world.Step();
        Assert.Equal(("00.000", "000 km"), (board._timeText!.Value, board._speedText!.Value));
        // A result for another distance leaves both texts as they were.
        lane.OnCheckpoint.Invoke(new RaceResults(RaceLength._201m, 7.1f, 150f));
        Assert.Equal(("00.000", "000 km"), (board._timeText.Value, board._speedText.Value));
        lane.OnCheckpoint.Invoke(new RaceResults(RaceLength._402m, 11.23456f, 187.6f));
        Assert.Equal(("11.235", "188 km"), (board._timeText.Value, board._speedText.Value));
        // A new staging does not wipe the board; the last time stays up until the next result for
        // its distance.
        lane._stagingReset.Invoke();
        Assert.Equal("11.235", board._timeText.Value);
        // Speeds are rounded and padded to three digits, and a longer number is kept whole: 42.4
        // gives 042 and 1203.5 gives 1204.
        Assert.Equal("042 km", DragwayScoreboard.FormatSpeed(42.4f));
        Assert.Equal("1204 km", DragwayScoreboard.FormatSpeed(1203.5f));
    }

    /// <summary>
    /// A time wins if it is above zero and the other is either zero, meaning none, or larger. So
    /// 10.5 beats 0, while equal times, or two zeros, leave both sides in the losing colour.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 0f, "10.50 s", true, "0.00 s", false)]
    [InlineData(10.5f, 11.25f, "10.50 s", true, "11.25 s", false)]
    [InlineData(12f, 11.25f, "12.00 s", false, "11.25 s", true)]
    [InlineData(11f, 11f, "11.00 s", false, "11.00 s", false)]
    [InlineData(0f, 0f, "0.00 s", false, "0.00 s", false)]
    public void TheResultPanelColoursTheFasterPositiveTimeAsTheWinner(float p, float o, string pText, bool pWins, string oText, bool oWins)
    {
        var player = new FloatVariable(p);
        var other = new FloatVariable(o);
        var panel = _world.Build(() =>
        {
            var r = new GameObject("Result").AddComponent<ResultDisplay>();
            r._player._text = NewText("Player");
            // The panel reads through the shared variable, so it needs no link to the lane or the
            // manager.
            r._player._value = new(player);
            r._other._text = NewText("Other");
            r._other._value = new(other);
            return r;
        });
        // The panel fills its texts as the world steps, so it is given two before they are read.
        _world.Steps(2);
        var win = new Color(0.4f, 0.9607843f, 0.25882354f, 1f);
        var lose = new Color(1f, 0.23529412f, 0.14901961f, 1f);
        Assert.Equal((pText, pWins ? win : lose), (panel._player._text!.Value, panel._player._text.Color));
        Assert.Equal((oText, oWins ? win : lose), (panel._other._text!.Value, panel._other._text.Color));
    }

    [Fact]
    public void TheResultTimesFollowTheCurrentCulture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("10,50 s", ResultDisplay.Format(10.5f));
        // The boards are the strip's own and always write a point.
        Assert.Equal("00.457", DragwayLaunchScoreboard.Format(0.4567f));
    }
}
