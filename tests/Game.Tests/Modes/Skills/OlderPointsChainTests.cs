/*
 * Drives the older points chain through speed, near misses, collisions and its own destruction,
 * and checks the skills raised, the banked total, the cash and the HUD. Chain builds the HUD and
 * manager around the fixture's speed and cash variables, subscribes the skill list and waits out
 * the opening rest, so a test starts with a chain ready to score. The tests then change the speed
 * or raise events and let game time pass, which is why the waits sit just before and just after a
 * limit.
 */
using System.Globalization;
using Platform.Physics;
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;
using Quillmar.Game;
using Quillmar.Game.Managers;
using Quillmar.Game.UI;

namespace Game.Tests.Modes.Skills;

/// <summary>The older chain: speed and near misses, the multiplier, the broken chain, the payout, and its HUD.</summary>
public sealed class OlderPointsChainTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly FloatVariable _speed = new(0f) { Name = "Speed" };
    private readonly IntVariable _cash = new(0) { Name = "Cash", Id = "cash" };
    private readonly List<Skill> _skills = new();

    /// <summary>
    /// Fixes the number format, so that the expected HUD strings do not depend on the machine's
    /// regional settings.
    /// </summary>
    public OlderPointsChainTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _world.Dispose();
    }

    private OlderChainHud.Parts Chain()
    {
        var parts = _world.Build(() =>
        {
            var p = OlderChainHud.Create(_speed);
            p.Manager._cash = new(_cash);
            return p;
        });
        parts.Manager._skillEvent!.Register(_skills.Add);
        // The chain rests for its first 3 s of game time.
        _world.Run(3.1f);
        return parts;
    }

    [Fact]
    public void ThreeSecondsAboveAHundredRaiseHighSpeedAndTheProgressStartsAgain()
    {
        var p = Chain();
        _speed.Value = 140f;
        _world.Run(2.9f);
        Assert.Empty(_skills);
        _world.Run(0.2f);
        Assert.Equal([new Skill("High Speed", 100f)], _skills);
        Assert.Equal(100f, p.Points.Value);
        // At 3.1 s about 0.1 s of new progress has gathered since the skill, so the value is small
        // but need not be zero.
        Assert.InRange(p.Manager._speedPoints, 0f, 5f);
        // Exactly 100 is not above the limit, so three more seconds at that speed raise nothing.
        _speed.Value = 100f;
        _world.Run(3f);
        Assert.Single(_skills);
    }

    [Fact]
    public void TwoNearMissesTwoSecondsApartEndInASkillIssueAndBankAboutFourHundred()
    {
        var p = Chain();
        p.NearMiss.Raise();
        _world.Run(2f);
        p.NearMiss.Raise();
        _world.Run(5f);
        // Five seconds of growth at 0.2 a second.
        Assert.Equal(2f, p.Multiplier.Value, 1);
        Assert.True(_world.RunUntil(() => p.Points.Value == 0f, 6f));
        // The Skill Issue carries the chain's raw 200 points as a negative. The bank gets them
        // multiplied: 200 * 2 is about 400.
        Assert.Equal([new Skill("Near Miss", 100f), new Skill("Near Miss", 100f), new Skill("Skill Issue", -200f)], _skills);
        Assert.InRange(p.Total.Value, 395, 405);
        Assert.Equal(1f, p.Multiplier.Value);
    }

    [Fact]
    public void ACollisionWithNothingInTheChainResetsTheMultiplierAndRests()
    {
        var p = Chain();
        p.NearMiss.Raise();
        // Long enough for the near miss chain to end by itself, so the collision below meets an
        // empty chain.
        _world.Run(11f);
        _skills.Clear();
        // Set by hand, since an empty chain gives no growth to show that the collision puts the
        // multiplier back to 1.
        p.Multiplier.Value = 1.6f;
        _world.Run(3.5f);
        p.Manager.OnCollision(null!);
        Assert.Empty(_skills);
        Assert.Equal(1f, p.Multiplier.Value);
        int banked = p.Total.Value;
        _speed.Value = 200f;
        _world.Run(2.9f);
        // Still within the 3 s rest after the collision, so even a speed of 200 gathers nothing.
        Assert.Equal(0f, p.Manager._speedPoints);
        Assert.Equal(banked, p.Total.Value);
        // This makes 6.1 s since the collision: 3 s of rest and then 3 s of fast driving, enough
        // for one High Speed.
        _world.Run(3.2f);
        Assert.Single(_skills, s => s.name == "High Speed");
    }

    [Fact]
    public void TheSceneEndPaysTheWholeTotalAndBanksAChainStillRunning()
    {
        var p = Chain();
        p.Total.Value = 250;
        p.NearMiss.Raise();
        p.NearMiss.Raise();
        // Destroying the manager takes the place of a scene ending. The total becomes 250 + 200 *
        // 1 = 450 and is paid in full to cash that started at 0.
        Object.Destroy(p.Manager.GameObject);
        _world.Step();
        // 200 points at multiplier 1 banked before the payout.
        Assert.Equal(450, _cash.Value);
    }

    [Fact]
    public void TheHudShowsThePointsWithTheMultiplierAndEachPopUp()
    {
        // The multiplier is shown as a whole number, so 2.4 reads x2.
        Assert.Equal("350 <color=#ff0000>x2", Points.Text(350f, 2.4f));
        Assert.Equal("Near Miss <color=#ff0000>100", Points.PopUpText(new Skill("Near Miss", 100f)));
        Assert.Equal("Skill Issue <color=#ff0000>-200", Points.PopUpText(new Skill("Skill Issue", -200f)));

        var p = Chain();
        var text = p.Hud._pointsText!;
        var skill = p.Hud._skillText!;
        p.NearMiss.Raise();
        _world.Step();
        Assert.Equal("Near Miss <color=#ff0000>100", skill.Value);
        // Counting up at 100 a second.
        _world.Run(0.5f);
        Assert.InRange(p.Hud._displayPoints, 45f, 56f);
        // One step and half a second at 100 a second come to about 52, hence the leading 5.
        Assert.StartsWith("5", text.Value);
        Assert.EndsWith(" <color=#ff0000>x1", text.Value);
        _world.Run(1f);
        // The count stops at the real points and does not run past them.
        Assert.Equal("100 <color=#ff0000>x1", text.Value);
        Assert.Equal(1f, text.Color.a);
        Assert.Equal(0.1f, p.Hud._pointsShake!.Intensity, 3);

        // The chain breaks: the figure drops at once and the text fades out over a second.
        p.Manager.EndChain();
        _world.Step();
        Assert.Equal(0f, p.Hud._displayPoints);
        _world.Run(0.5f);
        // Half way through the one second fade, the alpha is near 0.5; after 1.1 s it must be
        // exactly 0.
        Assert.InRange(text.Color.a, 0.4f, 0.6f);
        _world.Run(0.6f);
        Assert.Equal(0f, text.Color.a);
        Assert.NotNull(p.Hud._oneShotSource);
        Assert.Equal("Points Audio Source", p.Hud.PointsSource.GameObject.Name);
        Assert.Equal("Broken Audio Source", p.Hud.OneShotSource.GameObject.Name);
    }

    [Fact]
    public void ASlowPassDoesNotCountButALaterFastOneDoesAndOnlyOnce()
    {
        int hits = 0;
        var onNearMiss = new VoidEvent();
        onNearMiss.Register(() => hits++);
        var rig = new PassRig(_world, (_, child) =>
        {
            var trigger = child.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(3f, 0.5f, 3.5f);
            var nearMiss = child.AddComponent<NearMiss>();
            nearMiss._speedThreshold = new(40f);
            nearMiss._onNearMiss = onNearMiss;
        });
        // A pass at 10 stays under the threshold of 40 while one at 20 clears it, which fits
        // speeds in m/s compared in km/h: 36 and 72. The slow pass must not use up the trigger,
        // but the first counted one does.
        rig.Overtake(10f);
        Assert.Equal(0, hits);
        rig.Overtake(20f);
        Assert.Equal(1, hits);
        rig.Overtake(20f);
        Assert.Equal(1, hits);
    }
}
