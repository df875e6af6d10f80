namespace Authentication;

/// <summary>The guest login's bearer token, published for matchmaking, placement and the player count.</summary>
public interface IAuthorization
{
    /// <summary>The published authorization; null until a login component has started.</summary>
    static IAuthorization? Instance { get; internal set; }

    /// <summary>The current access token; the empty string when there is none.</summary>
    string AuthenToken { get; }

    /// <summary>The token of the published authorization at this moment, empty without one.</summary>
    static string CurrentToken => Instance?.AuthenToken ?? "";
}
