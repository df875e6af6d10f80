/*
 * Checks the globe's effect switcher, the arcs between cities, the speed bar and the calendar by
 * building small scenes in a TestWorld and stepping it. Effects() lays out the effect objects with
 * three cities, Bar() lays out four speed buttons with a calendar, and Tap() feeds key presses to
 * the latter. Preferences, the time scale, the city list and the calendar counters are reached
 * through static members, so results are read there as well as on the built components. A scene is
 * built, then stepped once, before a test drives it.
 */
using Platform.Input;
using Platform.Preferences;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Lobby;

/// <summary>The globe's effects, speed bar and calendar.</summary>
public sealed class GlobeEffectsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The fallback goes into _effect before the first step, so a test can tell a choice read from
    /// the preferences from one set on the component.
    /// </summary>
    private GlobalEffectsController Effects(int fallback = 0)
    {
        return _world.Build(() =>
        {
            new GameObject("Earth").AddComponent<UnitEarth>().speed = 0f;
            var cities = new GameObject("Cities").AddComponent<CityManager>();
            // One header line, then semicolon-separated rows. City A sits at latitude and
            // longitude 0, with B and C 6 degrees away along one axis each, so arcs have more than
            // one possible end.
            cities.cityCoordsFile = new TextAsset("t", "id;country;city;lat;lng;population\n1;\"\";\"A\";0;0;\"1\"\n2;\"\";\"B\";0;6;\"1\"\n3;\"\";\"C\";6;0;\"1\"\n");
            var effects = new GameObject("Effects").AddComponent<GlobalEffectsController>();
            effects._effect = fallback;
            var orbitsObject = new GameObject("Satellites");
            effects.Starlink = orbitsObject.AddComponent<StarlinkEffect>();
            var arc = new GameObject("Arc");
            effects.CityConnection = arc.AddComponent<CityConnectionEffect>();
            effects.CityConnectionsTransform = new GameObject("Arcs").Transform;
            effects.MagneticField = new GameObject("Field").AddComponent<MagneticFieldEffect>();
            effects.OverallSpeed = 1f;
            return effects;
        });
    }

    /// <summary>
    /// The flags stand in the order of the effect ids: id 1 lights index 0, id 2 index 1 and id 3
    /// index 2, while id 0 leaves all three dark.
    /// </summary>
    private static bool[] Shown(GlobalEffectsController e)
        => [e.Starlink!.GameObject.ActiveSelf, e.CityConnection!.GameObject.ActiveSelf, e.MagneticField!.GameObject.ActiveSelf];

    [Fact]
    public void TheStoredEffectChoiceIsShownAgainAfterARestart()
    {
        var effects = Effects();
        _world.Step();
        Assert.Equal([false, false, false], Shown(effects));
        effects.OnChange(2);
        Assert.Equal(2, PlayerPreferences.GetInt(GlobalEffectsController.EffectPreference));
        Assert.Contains(_world.Logs, l => l.Text == "Effect: 2");

        _world.Restart();
        // Forget comes after the restart and before the new controller is built, so the 2 expected
        // below has to outlive both calls; the fallback of 0 cannot produce it.
        PlayerPreferences.Forget();
        var again = Effects(fallback: 0);
        _world.Step();
        Assert.Equal(2, again.CurrentState);
        Assert.Equal([false, true, false], Shown(again));
        // Restoring effect 2 must also start its arcs, without any call to OnChange in the new
        // scene.
        Assert.NotEmpty(again.links);
    }

    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(3, new[] { false, false, true })]
    [InlineData(0, new[] { false, false, false })]
    public void EachEffectIdShowsItsEffect(int id, bool[] shown)
    {
        var effects = Effects();
        _world.Step();
        effects.OnChange(id);
        Assert.Equal(shown, Shown(effects));
        Assert.Equal(id, effects.CurrentState);
    }

    [Fact]
    public void AnUnknownEffectIdChangesNothingButIsStored()
    {
        var effects = Effects();
        _world.Step();
        effects.OnChange(1);
        // Id 7 has no effect object, so effect 1 stays visible, yet the preference is overwritten
        // with 7.
        effects.OnChange(7);
        Assert.Equal([true, false, false], Shown(effects));
        Assert.Equal(7, PlayerPreferences.GetInt(GlobalEffectsController.EffectPreference));
    }

    [Fact]
    public void AfterFiftyMissedPicksTheArcGoesToTheFirstCity()
    {
        var cities = _world.Build(() => Enumerable.Range(0, 3).Select(i =>
        {
            var c = new GameObject("City " + i).AddComponent<City>();
            c.Transform.Position = new Vector3(0.2f * i, 0f, 0f);
            return c;
        }).ToList());
        int picks = 0;
        // The cities stand at x = 0, 0.2 and 0.4, and the allowed distance from the origin is 0.25
        // to 1. Index 1 at 0.2 is too near each time, so after 50 picks the first city is returned
        // even though its own distance of 0 is out of range too.
        var chosen = CityArcSpawner.PickDestination(cities, Vector3.Zero, 0.25f, 1f, () => { picks++; return 1; });
        Assert.Same(cities[0], chosen);
        Assert.Equal(50, picks);
        // Index 2 at 0.4 lies inside the range and is taken.
        Assert.Same(cities[2], CityArcSpawner.PickDestination(cities, Vector3.Zero, 0.25f, 1f, () => 2));
    }

    [Fact]
    public void AFinishedArcWithNinetyNineLiveSpawnsAtMostOne()
    {
        var effects = Effects();
        effects.MinDistanceToConnections = 0f;
        effects.MaxDistanceToConnections = 100f;
        _world.Step();
        effects.OnChange(2);
        var first = effects.links[0];
        // Fill up to 99 live arcs besides the first one's end.
        while (effects.links.Count < 100) effects.MakeNew(CityManager.instance!.Citys[0].Transform);
        // A fixed seed makes the random choices below repeat from run to run.
        Random.InitState(3);
        for (int run = 0; run < 5; run++)
        {
            // Dropping the last entry brings the list from 100 to 99. The finished arc must add
            // exactly one, as the range 1 to 1 demands, which also puts the list back at 100 for
            // the next run.
            effects.links.Remove(effects.links[^1]);
            int before = effects.links.Count;
            effects.GetDestination(CityManager.instance!.Citys[1].Transform);
            Assert.InRange(effects.links.Count - before, 1, 1);
        }
        _ = first;
    }

    [Fact]
    public void AnArcFliesAlongALiftedPathAndFinishes()
    {
        // Two points at radius 5, a quarter turn apart. The straight line between them has its
        // middle at 5 / √2 = 3.54 from the centre, so a length above 5 can only come from the
        // lift.
        var a = Vector3.UnitX * 5f;
        var b = Vector3.UnitZ * 5f;
        float dist = Vector3.Distance(a, b);
        Assert.Equal(a, CityConnectionEffect.ArcPoint(a, b, 0f, dist, 0.5f));
        Assert.Equal(b, CityConnectionEffect.ArcPoint(a, b, 1f, dist, 0.5f));
        var middle = CityConnectionEffect.ArcPoint(a, b, 0.5f, dist, 0.5f);
        Assert.True(middle.Length() > 5f, "the middle of the path is lifted off the globe");
        // The parabola peaks at 1 halfway along the path, where the lift is greatest.
        Assert.Equal(1f, CityConnectionEffect.GetParabola(0.5f));
    }

    /// <summary>
    /// The buttons are created under the bar in index order, so GetChild(i) is the object of
    /// Buttons[i]; the size check relies on that.
    /// </summary>
    private SpeedManager Bar()
    {
        var bar = _world.Build(() =>
        {
            var canvas = DefaultControls.CreateCanvas();
            var group = canvas.GameObject.AddComponent<CanvasGroup>();
            var rect = DefaultControls.CreateRect("Bar", canvas.Transform, new Vector2(200f, 30f));
            var speed = rect.GameObject.AddComponent<SpeedManager>();
            for (int i = 0; i < 4; i++) speed.Buttons[i] = DefaultControls.CreateButton(rect, i.ToString());
            speed.CG = group;
            new GameObject("Calendar").AddComponent<TimeManager>();
            return speed;
        });
        _world.Step();
        return bar;
    }

    /// <summary>
    /// Press and release get a step each, so a second tap of the same key counts as a new press. A
    /// tap therefore costs two steps of world time.
    /// </summary>
    private void Tap(Key key)
    {
        _world.Keyboard.SetKey(key, true);
        _world.Step();
        _world.Keyboard.SetKey(key, false);
        _world.Step();
    }

    [Fact]
    public void SpaceAtFastPausesAndResumesFast()
    {
        var bar = Bar();
        Assert.Equal(1f, Time.TimeScale);
        Tap(Key.Digit2);
        Assert.Equal(10f, Time.TimeScale);
        Tap(Key.Space);
        Assert.Equal(SpeedManager.Speed.Stop, bar.CurrenSpeed);
        Assert.Equal(0f, Time.TimeScale);
        // The second press has to return to scale 10, not to the starting 1, so the bar must
        // remember the speed it paused from.
        Tap(Key.Space);
        Assert.Equal(SpeedManager.Speed.Fast, bar.CurrenSpeed);
        Assert.Equal(10f, Time.TimeScale);
    }

    [Fact]
    public void ThreeIsUltraFastWithTheFourthChildAtFullSize()
    {
        var bar = Bar();
        Tap(Key.Digit3);
        Assert.Equal(100f, Time.TimeScale);
        Assert.Equal(
            [new Vector3(0.75f), new Vector3(0.75f), new Vector3(0.75f), Vector3.One],
            Enumerable.Range(0, 4).Select(i => bar.Transform.GetChild(i).LocalScale));
        // The first button stops time just as a click would, without the keyboard.
        bar.Buttons[0]!.OnClick.Invoke();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains(_world.Logs, l => l.Text == "Speed Changed: Stop");
    }

    [Fact]
    public void F12TwiceHidesAndShowsTheInterface()
    {
        var bar = Bar();
        Tap(Key.F12);
        Assert.Equal(0f, bar.CG!.Alpha);
        Tap(Key.F12);
        Assert.Equal(1f, bar.CG.Alpha);
    }

    [Fact]
    public void LeavingTheSceneRestoresNormalTime()
    {
        var bar = Bar();
        Tap(Key.Space);
        Assert.Equal(0f, Time.TimeScale);
        Object.Destroy(bar.GameObject);
        // The scale is checked only after a step, which lets the destruction take effect.
        _world.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Days count from 1 and February has 28: day 32 is 31 + 1, so 1 February; day 59 is 31 + 28;
    /// day 60 opens March; day 335 is 365 - 31 + 1, so 1 December.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(31, 1, 31)]
    [InlineData(32, 2, 1)]
    [InlineData(59, 2, 28)]
    [InlineData(60, 3, 1)]
    [InlineData(181, 6, 30)]
    [InlineData(335, 12, 1)]
    [InlineData(365, 12, 31)]
    public void DaysOfTheYearFallInTheMonthsOfACommonYear(int day, int month, int dayOfMonth)
        => Assert.Equal((month, dayOfMonth), CalendarMath.MonthAndDay(day));

    [Fact]
    public void ADayAtNormalSpeedLastsNineAndAHalfMinutesAndTheYearTurnsAfterDay365()
    {
        int changes = 0;
        TimeManager.EventChangeDay += () => changes++;
        // A day turns after more than 575 seconds and by 576 at speed 1. The day counter starts at
        // 0, while month and year start at 1.
        TimeManager.CalendarControl(575f, 1f);
        Assert.Equal(0, TimeManager.days);
        Assert.Equal((1, 1), (TimeManager.Months, TimeManager.Years));
        TimeManager.CalendarControl(1f, 1f);
        Assert.Equal(1, TimeManager.days);
        Assert.Equal(1, changes);
        // Day 1 is already reached, so 364 further calls of 576 seconds lead to day 365. The next
        // call wraps days to 1 and raises the year, while TotalDays runs on to 366.
        for (int d = 1; d < 365; d++) TimeManager.CalendarControl(576f, 1f);
        Assert.Equal((365, 12, 31), (TimeManager.days, TimeManager.Months, TimeManager.Days));
        TimeManager.CalendarControl(576f, 1f);
        Assert.Equal((1, 1, 1, 2), (TimeManager.days, TimeManager.Months, TimeManager.Days, TimeManager.Years));
        Assert.Equal(366, TimeManager.TotalDays);
    }

    [Fact]
    public void TheCalendarStandsWhileTheBarIsStopped()
    {
        Bar();
        Tap(Key.Digit3);
        // Six seconds at scale 100 make 600 calendar seconds, just over the 576 of one day.
        _world.Run(6f);
        Assert.True(TimeManager.days >= 1, $"{TimeManager.days} days at ultra fast");
        Tap(Key.Space);
        // Day and hour are read after the pause, so time that passed during the tap does not count
        // against the comparison.
        int day = TimeManager.days;
        float hours = TimeManager.Hours;
        _world.Run(2f);
        Assert.Equal(day, TimeManager.days);
        Assert.Equal(hours, TimeManager.Hours);
    }
}
