using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Game.Managers;

/// <summary>
/// The older chain: near misses and sustained high speed earn 100 points each; the multiplier grows for 3 s after
/// each skill; a collision or 10 s without a skill ends the chain, banking points times multiplier; the chain then
/// rests 3 s. The banked total becomes cash, point for point, when the scene ends.
/// </summary>
public sealed class PointsManager : Behaviour
{
    public const float Rest = 3f;
    public const float Timeout = 10f;
    public const float SpeedThreshold = 100f;
    public const float SkillPoints = 100f;
    public const string NearMissName = "Near Miss";
    public const string HighSpeedName = "High Speed";
    public const string BrokenName = "Skill Issue";

    internal Reference<float> _speed = new(0f);
    internal EventAsset<Collision>? _onCollision;
    internal VoidEvent? _onNearMiss;
    internal Reference<float> _points = new(0f);
    internal Reference<float> _multiplier = new(1f);
    internal SkillEvent? _skillEvent;
    internal Reference<int> _totalPoints = new(0);
    internal Reference<int>? _cash;
    internal float _lastChainTime;
    internal float _speedPoints;
    internal float _lastSpeedUpdate;
    internal float _lastSkillRaised;

    private EventAsset<Collision>? _collisionSubscribed;
    private VoidEvent? _nearMissSubscribed;

    protected internal override void Awake() => _totalPoints.Value = 0;

    protected internal override void OnEnable()
    {
        _collisionSubscribed = _onCollision;
        _collisionSubscribed?.Register(OnCollision);
        _nearMissSubscribed = _onNearMiss;
        _nearMissSubscribed?.Register(OnNearMiss);
    }

    protected internal override void OnDisable()
    {
        _collisionSubscribed?.Unregister(OnCollision);
        _nearMissSubscribed?.Unregister(OnNearMiss);
        _collisionSubscribed = null;
        _nearMissSubscribed = null;
    }

    protected internal override void Start() => _multiplier.Value = 1f;

    public void RaiseSkill(Skill skill)
    {
        _lastSkillRaised = Time.CurrentTime;
        _skillEvent?.Raise(skill);
    }

    public void OnNearMiss()
    {
        _points.Value += SkillPoints;
        RaiseSkill(new Skill(NearMissName, SkillPoints));
    }

    public void OnCollision(Collision collision) => EndChain();

    protected internal override void Update()
    {
        float now = Time.CurrentTime, dt = Time.DeltaTime;
        if (now - _lastChainTime < Rest) return;
        if (_speed.Value > SpeedThreshold)
        {
            _speedPoints += dt * 33.333332f;
            _lastSpeedUpdate = now;
            if (_speedPoints >= SkillPoints)
            {
                _speedPoints = 0f;
                _points.Value += SkillPoints;
                RaiseSkill(new Skill(HighSpeedName, SkillPoints));
            }
        }
        else if (now - _lastSpeedUpdate > Rest) _speedPoints = 0f;
        if (now - _lastSkillRaised < Rest) _multiplier.Value += dt / 5f;
        if (_points.Value > 0f && now - _lastSkillRaised > Timeout) EndChain();
    }

    public void EndChain()
    {
        float points = _points.Value;
        if (points > 0f) _skillEvent?.Raise(new Skill(BrokenName, -points));
        _totalPoints.Value += (int)(points * _multiplier.Value);
        _speedPoints = 0f;
        _multiplier.Value = 1f;
        _points.Value = 0f;
        _lastChainTime = Time.CurrentTime;
    }

    protected internal override void OnDestroy()
    {
        // A chain still running when the scene ends is banked, so its points are not lost.
        if (_points.Value > 0f) EndChain();
        if (_cash is not null) _cash.Value += _totalPoints.Value;
    }
}
