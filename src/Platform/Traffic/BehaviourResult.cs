namespace Platform.Traffic;

/// <summary>What a driving behaviour asks of its car for one physics step: gear (1 forward, 0 neutral, -1 reverse), steering as a share of the car's full lock (-1..1, right positive), brake (0..1, more is clamped) and the speed not to exceed, m/s.</summary>
public readonly record struct BehaviourResult(int TargetGear, float SteerPercent, float BrakePercent, float MaxAllowedSpeed);
