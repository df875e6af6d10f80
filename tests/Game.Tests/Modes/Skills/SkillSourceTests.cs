/*
 * Tests the two skill sources at two levels. The rules are called directly, with HighSpeedMeter
 * fed hand-made time steps and NearMissSkill.IsNearMiss given a relative velocity. The whole
 * near-miss path runs in a physics world, where Scene() puts the skill on a PassRig car, a traffic
 * body passes, and the raised skills are collected in a list through a SkillEvent.
 */
using Platform.Physics;
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.SkillPoints;
using Quillmar.Vehicles;

namespace Game.Tests.Modes.Skills;

/// <summary>The skill sources: high speed strictly above 100 km/h on the ground, near misses strictly above the threshold and once per body.</summary>
public sealed class SkillSourceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Seconds of steady speed until the first skill, or NaN when none comes within the time.</summary>
    private static float FirstSkillAfter(float kmh, bool grounded, float seconds)
    {
        var meter = new HighSpeedMeter();
        const float dt = 0.02f;
        // Time is i × dt, so no rounding error builds up, and the small margin keeps the last step
        // inside the limit.
        for (int i = 1; i * dt <= seconds + 1e-4f; i++)
            if (meter.Advance(kmh, grounded, i * dt, dt)) return i * dt;
        return float.NaN;
    }

    /// <summary>
    /// Examples: 300 / 150 = 2 s and 300 / 100.5 ≈ 2.985 s. Exactly 100 km/h, or a car off the
    /// ground, gives nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, true, float.NaN)]
    [InlineData(150f, true, 2f)]
    [InlineData(300f, true, 1f)]
    [InlineData(150f, false, float.NaN)]
    [InlineData(100.5f, true, 2.98f)]
    public void HighSpeedComesEveryThreeHundredOverVSecondsOnlyStrictlyAboveAHundred(float kmh, bool grounded, float expected)
    {
        float t = FirstSkillAfter(kmh, grounded, 5f);
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(t), $"a skill came at {t} s");
        else Assert.InRange(t, expected - 0.021f, expected + 0.021f);
    }

    [Fact]
    public void ASlowSpellOfUpToThreeSecondsKeepsTheHighSpeedProgressALongerOneLosesIt()
    {
        var meter = new HighSpeedMeter();
        float now = 0f;
        void Drive(float kmh, float seconds)
        {
            // now carries on across calls, so the slow spells add up: 2.9 s keeps the 50 points,
            // and 3.1 s clears them.
            for (int i = 0; i < (int)(seconds / 0.02f + 0.5f); i++) meter.Advance(kmh, true, now += 0.02f, 0.02f);
        }
        Drive(150f, 1f);
        Drive(60f, 2.9f);
        Assert.Equal(50f, meter.SpeedPoints, 1);
        Drive(60f, 0.2f);
        Assert.Equal(0f, meter.SpeedPoints);
    }

    /// <summary>
    /// 50 km/h is 13.8889 m/s, so 13.88 fails and 13.9 passes. The sideways 5 m/s must not count:
    /// with it 13.88 would make 14.75 m/s, or 53 km/h.
    /// </summary>
    [Theory]
    [InlineData(50f, 13.8888f, false)]
    [InlineData(50f, 13.88f, false)]
    [InlineData(50f, 13.9f, true)]
    [InlineData(30f, -20f, false)]
    public void ANearMissNeedsAForwardClosingSpeedStrictlyAboveTheThreshold(float threshold, float forwardMps, bool counts)
        => Assert.Equal(counts, NearMissSkill.IsNearMiss(new Vector3(5f, 0f, forwardMps), threshold));

    private (PassRig Rig, NearMissSkill Skill, List<Skill> Skills) Scene(float threshold)
    {
        var skills = new List<Skill>();
        var events = new SkillEvent();
        events.Register(skills.Add);
        NearMissSkill skill = null!;
        var rig = new PassRig(_world, (car, child) =>
        {
            car.AddComponent<VehicleBounds>()._bounds = new Bounds(Vector3.Zero, new Vector3(2f, 1.2f, 4.5f));
            skill = child.AddComponent<NearMissSkill>();
            skill._layer = 9;
            skill._speedThreshold = new(new FloatVariable(threshold));
            skill._onSkillRaised = events;
        });
        return (rig, skill, skills);
    }

    [Fact]
    public void TheBoxRidesTheCarsBodyOnItsOwnLayerAndATrafficCarCountsOnce()
    {
        var (rig, skill, skills) = Scene(threshold: 40f);
        var box = skill._collider!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(2.75f, 0.5f, 3.5f), box.Size);
        Assert.Same(rig.Car, box.AttachedRigidbody);
        Assert.Equal(9, skill.GameObject.Layer);

        // 20 m/s is 72 km/h, above the threshold of 40. The second pass, at 90 km/h, is by the
        // same body, so the list stays at one.
        rig.Overtake(20f);
        Assert.Equal([new Skill("Near Miss", 100)], skills);
        rig.Overtake(25f);
        Assert.Single(skills);
    }

    [Fact]
    public void ASlowPassCountsNothing()
    {
        var (rig, _, skills) = Scene(threshold: 40f);
        // 10 m/s is only 36 km/h, below the threshold.
        rig.Overtake(10f);
        Assert.Empty(skills);
    }
}
