namespace Platform.Services.Ads;

/// <summary>What a successful initialisation reports.</summary>
public sealed class AdInitializationStatus(string description)
{
    public string Description { get; } = description;

    public override string ToString() => Description;
}
