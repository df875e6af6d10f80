namespace Platform.Audio.Middleware;

/// <summary>Where a bank stands.</summary>
public enum BankLoadingState
{
    Unloading,
    Unloaded,
    Loading,
    Loaded,
    Error,
}
