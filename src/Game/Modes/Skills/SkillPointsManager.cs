using System.Globalization;
using Platform.SharedValues;

namespace Quillmar.SkillPoints;

/// <summary>
/// Strings skills into a chain whose multiplier grows with its age; ten seconds after the last skill the chain is
/// banked as points times multiplier. When the scene ends, half the banked total becomes cash.
/// </summary>
public sealed class SkillPointsManager : Behaviour
{
    /// <summary>Seconds without a skill after which the running chain is banked.</summary>
    public const float ChainTimeout = 10f;
    /// <summary>Share of the run total paid out as cash.</summary>
    public const float RewardRatio = 0.5f;

    internal Reference<int>? _pointsVar;
    internal Reference<int>? _multiplierVar;
    internal Reference<int>? _totalPointsVar;
    internal Reference<int>? _rewardVar;
    internal Reference<int>? _cashVar;
    internal ValueList<SharedAsset>? _skillsCount;
    internal float _points;
    internal float _multiplier;
    internal int _totalPoints;
    internal float _lastSkillTime;

    public int Points => (int)_points;
    public int Multiplier => (int)_multiplier;
    public int TotalPoints => _totalPoints;

    protected internal override void Awake()
    {
        EndSkillChain();
        // Each run counts its skills afresh.
        if (_skillsCount is null) return;
        foreach (var counter in _skillsCount) Destroy(counter);
        _skillsCount.Clear();
    }

    public void RaiseSkill(Skill skill)
    {
        _points += skill.points;
        _lastSkillTime = Time.CurrentTime;
        if (_skillsCount is null) return;
        var counter = FindCounter(_skillsCount, skill.id);
        if (counter is null)
        {
            counter = new IntVariable(0) { Name = skill.id, Id = skill.id };
            _skillsCount.Add(counter);
        }
        counter.Value += 1;
    }

    private static IntVariable? FindCounter(ValueList<SharedAsset> counters, string id)
    {
        foreach (var c in counters)
            if (c is IntVariable v && v.Id == id) return v;
        return null;
    }

    protected internal override void Update()
    {
        float now = Time.CurrentTime;
        if (_points > 0f) _multiplier = Grow(_multiplier, Time.DeltaTime);
        if (_points > 0f && now - _lastSkillTime > ChainTimeout) EndSkillChain();
        if (_pointsVar is not null) _pointsVar.Value = (int)_points;
        if (_multiplierVar is not null) _multiplierVar.Value = (int)_multiplier;
        if (_totalPointsVar is not null) _totalPointsVar.Value = _totalPoints;
    }

    /// <summary>One frame of multiplier growth: d(m²)/dt = 1/5, starting from 1.</summary>
    internal static float Grow(float multiplier, float dt)
    {
        multiplier = MathF.Max(multiplier, 1f);
        return multiplier + dt / multiplier / 10f;
    }

    public void EndSkillChain()
    {
        _totalPoints += (int)_points * (int)_multiplier;
        _points = 0f;
        _multiplier = 0f;
        _lastSkillTime = Time.CurrentTime - 60f;
    }

    protected internal override void OnDestroy()
    {
        EndSkillChain();
        int reward = ApplyReward(_cashVar, _totalPoints, RewardRatio);
        if (_rewardVar is not null) _rewardVar.Value = reward;
    }

    /// <summary>Adds reward × ratio, rounded half to even, to the cash; returns what was added.</summary>
    public static int ApplyReward(Reference<int>? cash, int reward, float ratio)
    {
        if (cash is null)
        {
            Log.Error("Cash or Reward variable is null.");
            return 0;
        }
        int amount = Share(reward, ratio);
        cash.Value += amount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Reward applied: {0} cash added. Total cash: {1}", amount, cash.Value));
        return amount;
    }

    /// <summary>reward × ratio in single precision, rounded to the nearest whole number with halves to even.</summary>
    internal static int Share(int reward, float ratio) => (int)Math.Round((double)(reward * ratio), MidpointRounding.ToEven);
}
