using System.Globalization;
using Platform.SharedValues;

namespace Quillmar.SkillPoints;

/// <summary>Pays the run's cash reward a second time, once (a scene binds it, e.g. to a rewarded ad).</summary>
public sealed class DoublePointsReward : Behaviour
{
    internal Reference<int>? _cash;
    internal Reference<int>? _reward;
    internal bool _doubled;

    public void Double()
    {
        if (_doubled || _cash is null || _reward is null) return;
        _doubled = true;
        int added = _reward.Value;
        _cash.Value += added;
        _reward.Value = 2 * added;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Double Points Reward: {0} cash added.", added));
    }
}
