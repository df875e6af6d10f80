namespace Platform.Services.Ads;

/// <summary>What a load asks for; the local service serves every request the same way, so it is empty.</summary>
public sealed class AdRequest
{
}
