namespace Platform.Services.Ads;

/// <summary>How the local ads service behaves: its delays, which loads fail and what a shown ad pays and rewards.</summary>
public sealed class AdsServiceSettings
{
    /// <summary>Real seconds before initialisation reports back.</summary>
    public float InitializationDelay { get; set; } = 0.5f;
    public bool InitializationSucceeds { get; set; } = true;

    /// <summary>Real seconds before a load reports back.</summary>
    public float LoadDelay { get; set; } = 1f;
    /// <summary>Kinds whose loads fail until removed from the set.</summary>
    public HashSet<AdKind> FailingLoads { get; } = new();
    public string LoadErrorText { get; set; } = "No fill.";

    /// <summary>Kinds whose full-screen show fails to open.</summary>
    public HashSet<AdKind> FailingShows { get; } = new();
    public string ShowErrorText { get; set; } = "The ad could not be presented.";

    /// <summary>Real seconds a full-screen ad plays before it may be closed (and a rewarded ad pays out).</summary>
    public float CountdownSeconds { get; set; } = 5f;

    public string RewardType { get; set; } = "coins";
    public double RewardAmount { get; set; } = 10;
    public AdValue PaidValue { get; set; } = new(1000, "USD");
}
