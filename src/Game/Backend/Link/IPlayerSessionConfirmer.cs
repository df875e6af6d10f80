namespace Quillmar.Backend.AWS.GameLift.Link;

/// <summary>Asks the backend whether it admits a player session on this server (each id once).</summary>
public interface IPlayerSessionConfirmer
{
    Task<bool> ConfirmAsync(string playerSessionId);
}
