namespace Quillmar.BackendService;

/// <summary>The "Backend" section of the service's settings (appsettings.json, environment "Backend__...").</summary>
public sealed class BackendSettings
{
    /// <summary>Folder of the SQLite file and the generated keys; empty for the user's data folder.</summary>
    public string DataFolder { get; set; } = "";
    /// <summary>When set, the store is this PostgreSQL database instead of the SQLite file.</summary>
    public string PostgresConnectionString { get; set; } = "";
    /// <summary>Key of the guest-secret and refresh-token hashes; generated into the data folder when empty.</summary>
    public string ServerKey { get; set; } = "";
    /// <summary>Key that signs access tokens; generated into the data folder when empty.</summary>
    public string TokenKey { get; set; } = "";
    /// <summary>What game servers present to send heartbeats and confirm player sessions; generated when empty.</summary>
    public string ServerCredential { get; set; } = "";
    public int AccessTokenSeconds { get; set; } = 900;
    public int RefreshTokenSeconds { get; set; } = 30 * 24 * 3600;
    /// <summary>A server not heard from for this long is dropped: two 30 s heartbeats and some slack.</summary>
    public int ServerExpirySeconds { get; set; } = 65;
    public int PlayerSessionSeconds { get; set; } = 60;
    public int MatchmakingTimeoutSeconds { get; set; } = 60;
    public int MaxPlayersPerServer { get; set; } = 16;
    public List<RegionSettings> Regions { get; set; } = [];
}
