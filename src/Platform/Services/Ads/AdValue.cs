namespace Platform.Services.Ads;

/// <summary>What an ad earned: the value in millionths of the currency unit and the currency code.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
