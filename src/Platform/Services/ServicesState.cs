namespace Platform.Services;

/// <summary>Where the game-services core stands.</summary>
public enum ServicesState
{
    Uninitialized,
    Initializing,
    Initialized,
}
