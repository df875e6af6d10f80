namespace Platform.Services.Ads;

/// <summary>The reward of a watched rewarded ad: its type text and amount.</summary>
public readonly record struct AdReward(string Type, double Amount);
