/*
 * Wires up the service and starts it. The registrations are factories that run on first use, so
 * asking for the store loads the settings, which in turn creates the data folder. Build then
 * prepares the tables and maps the three endpoint groups, and Main runs the result.
 */
using Quillmar.BackendService.Store;

namespace Quillmar.BackendService;

/// <summary>The backend web service: guests, matchmaking, placement, player counts and the game servers' heartbeats.</summary>
public class Program
{
    public static void Main(string[] args) => Build(args).Run();

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = RequestBodies.MaxBytes);
        // Read from the built configuration, so settings a test host adds are seen too.
        builder.Services.AddSingleton(s => LoadSettings(s.GetRequiredService<IConfiguration>()));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<IBackendStore>(s =>
        {
            var settings = s.GetRequiredService<BackendSettings>();
            return settings.PostgresConnectionString.Length > 0
                ? new PostgresBackendStore(settings.PostgresConnectionString)
                : new SqliteBackendStore(Path.Combine(settings.DataFolder, "backend.db"));
        });
        builder.Services.AddSingleton(s =>
        {
            var settings = s.GetRequiredService<BackendSettings>();
            return BackendKeys.Load(settings, settings.DataFolder, s.GetRequiredService<ILogger<Program>>());
        });
        builder.Services.AddSingleton<BackendContext>();

        var app = builder.Build();
        // Blocks until the tables exist, before the app can take a request; a store that can't be
        // reached fails here, at startup.
        app.Services.GetRequiredService<IBackendStore>().InitializeAsync().GetAwaiter().GetResult();
        var used = app.Services.GetRequiredService<BackendSettings>();
        // Names only the kind of store, since a connection string can hold a password.
        app.Logger.LogInformation("Backend store: {Store}.", used.PostgresConnectionString.Length > 0 ? "PostgreSQL" : "SQLite in " + used.DataFolder);
        GuestEndpoints.Map(app);
        MatchmakingEndpoints.Map(app);
        ServerEndpoints.Map(app);
        return app;
    }

    private static BackendSettings LoadSettings(IConfiguration configuration)
    {
        var settings = configuration.GetSection("Backend").Get<BackendSettings>() ?? new BackendSettings();
        // Added after binding because the binder appends to a list: a default set in the property
        // would stay beside the configured regions.
        if (settings.Regions.Count == 0) settings.Regions.Add(new RegionSettings { Name = "local", Host = "127.0.0.1" });
        // Must come before CreateDirectory, which throws on an empty path. The folder is needed
        // with PostgreSQL too, for generated keys.
        if (settings.DataFolder.Length == 0) settings.DataFolder = DefaultDataFolder();
        Directory.CreateDirectory(settings.DataFolder);
        return settings;
    }

    /// <summary>Beside the game's own data: $XDG_DATA_HOME/Quillmar/CarGame/backend.</summary>
    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME such as "data" is ignored, as it would depend on the working
        // directory.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Quillmar", "CarGame", "backend");
    }
}
