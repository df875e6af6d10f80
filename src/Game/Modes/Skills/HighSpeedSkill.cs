/*
 * Feeds the parent Cockpit's speed and grounded state to a HighSpeedMeter each frame and passes on
 * each skill it reports.
 */
using Quillmar.Vehicles;

namespace Quillmar.SkillPoints;

/// <summary>Raises "High Speed" for sustained driving above 100 km/h on the wheels of the car it sits in.</summary>
public sealed class HighSpeedSkill : Behaviour
{
    public const string SkillName = "High Speed";

    internal SkillEvent? _onSkillRaised;
    internal Cockpit? _cockpit;
    internal float _speedPoints;
    internal float _lastSpeedUpdate;

    protected internal override void Awake()
    {
        _cockpit = GetComponentInParent<Cockpit>();
        if (_cockpit is not null) return;
        Log.Error("HighSpeedSkill requires a Cockpit component in the parent hierarchy.", this);
        Enabled = false;
    }

    protected internal override void Update()
    {
        if (_cockpit is null) return;
        // The meter is a struct built anew here, so its progress lives in the two fields and must
        // be copied back after Advance; otherwise points would never add up from frame to frame.
        var meter = new HighSpeedMeter { SpeedPoints = _speedPoints, LastSpeedUpdate = _lastSpeedUpdate };
        bool earned = meter.Advance(_cockpit.Speed, _cockpit.IsGrounded(), Time.CurrentTime, Time.DeltaTime);
        _speedPoints = meter.SpeedPoints;
        _lastSpeedUpdate = meter.LastSpeedUpdate;
        if (earned) _onSkillRaised?.Raise(new Skill(SkillName, HighSpeedMeter.SkillPoints));
    }
}
