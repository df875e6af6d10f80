/*
 * Runs the service inside the test process and hands tests an HTTP client, a raw handler and a
 * clock they can move. The constructor prepares the storage first, then overrides the service's
 * settings and clock, and finally creates the client. The request helpers all end in SendAsync,
 * which builds the message and sends it through that client. Dispose goes the other way: client
 * and service stop before the schema and the folder are removed.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Quillmar.BackendService.Tests;

/// <summary>The real service in-process on a fresh store: a temporary SQLite folder or a throw-away PostgreSQL schema.</summary>
public sealed class BackendHost : IDisposable
{
    public const string Credential = "test-server-credential";
    /// <summary>The variable CI sets to a reachable PostgreSQL server's connection string.</summary>
    public const string PostgresVariable = "CARGAME_TEST_POSTGRES";

    /// <summary>
    /// The factory hosts the service; _folder is set in every case, while _schema and _postgres
    /// stay null unless the constructor is asked for PostgreSQL. Dispose reads _schema to decide
    /// whether there is a schema to drop.
    /// </summary>
    private readonly WebApplicationFactory<Program> _factory;
    private readonly string _folder;
    private readonly string? _schema;
    private readonly string? _postgres;

    public ManualClock Clock { get; } = new();

    /// <summary>Sends straight into the in-process service; the game's HTTP requests use it in client tests.</summary>
    public HttpMessageHandler Handler => _factory.Server.CreateHandler();

    /// <summary>The address the game's components use for this service.</summary>
    public const string BaseAddress = "http://localhost";
    public HttpClient Client { get; }

    /// <summary>
    /// With postgres set, PostgresVariable must hold a usable connection string, because the value
    /// is taken without a null check; PostgresUnavailable answers that question beforehand.
    /// </summary>
    public BackendHost(bool postgres, IReadOnlyDictionary<string, string>? settings = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "backend-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string connection = "";
        if (postgres)
        {
            _postgres = Environment.GetEnvironmentVariable(PostgresVariable)!;
            // A letter followed by 32 hex digits is a valid identifier without quotes, which
            // matters because the name is written straight into the CREATE and DROP statements; a
            // schema name cannot be a command parameter.
            _schema = "t" + Guid.NewGuid().ToString("N");
            using (var admin = new NpgsqlConnection(_postgres))
            {
                admin.Open();
                using var command = new NpgsqlCommand($"CREATE SCHEMA {_schema}", admin);
                command.ExecuteNonQuery();
            }
            // The search path makes unqualified table names resolve to the new schema, so hosts
            // sharing one server do not see each other's rows.
            connection = new NpgsqlConnectionStringBuilder(_postgres) { SearchPath = _schema }.ToString();
        }
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.UseSetting("Backend:DataFolder", _folder);
            b.UseSetting("Backend:ServerCredential", Credential);
            b.UseSetting("Backend:PostgresConnectionString", connection);
            // Applied after the three defaults, so a caller's value for the same key replaces the
            // default.
            foreach (var (key, value) in settings ?? new Dictionary<string, string>()) b.UseSetting(key, value);
            // Test services are registered after the service's own, and the last TimeProvider
            // registered is the one resolved, so time in the service follows Clock.
            b.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(Clock));
        });
        Client = _factory.CreateClient();
    }

    /// <summary>Why PostgreSQL tests cannot run here, or null when a server answers.</summary>
    public static string? PostgresUnavailable()
    {
        var text = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(text)) return $"{PostgresVariable} is not set: no PostgreSQL server for the store tests.";
        try
        {
            using var connection = new NpgsqlConnection(text);
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or ArgumentException)
        {
            return "PostgreSQL is not reachable: " + e.Message;
        }
    }

    public Task<HttpResponseMessage> PostAsync(string path, object? body, string? bearer = null) =>
        SendAsync(HttpMethod.Post, path, body, bearer);

    public Task<HttpResponseMessage> GetAsync(string path, string? bearer = null) => SendAsync(HttpMethod.Get, path, null, bearer);

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object? body, string? bearer)
    {
        using var request = new HttpRequestMessage(method, path);
        // A string goes out unchanged as JSON text, so a test can send a malformed body; another
        // object is serialised, and null sends no content.
        if (body is not null) request.Content = body is string raw ? new StringContent(raw, System.Text.Encoding.UTF8, "application/json") : JsonContent.Create(body);
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return await Client.SendAsync(request);
    }

    public static async Task<JsonElement> JsonAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // The clone does not depend on the parsed document's memory, so callers can keep it. An
        // empty reply body makes Parse throw.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>A new guest's login reply.</summary>
    public async Task<JsonElement> NewGuestAsync()
    {
        var response = await PostAsync("/login-as-guest", new { });
        response.EnsureSuccessStatusCode();
        return await JsonAsync(response);
    }

    public async Task<string> NewTokenAsync() => (await NewGuestAsync()).GetProperty("auth_token").GetString()!;

    public async Task HeartbeatAsync(string ip, int port, string name, string version = "1.0", int users = 0, string region = "local")
    {
        var response = await PostAsync("/multiplayer/heartbeat", new Dictionary<string, object>
        {
            ["server_ip"] = ip, ["server_port"] = port.ToString(), ["connected_users"] = users,
            ["server_region"] = region, ["server_name"] = name, ["server_version"] = version,
        }, Credential);
        // Success is exactly 204, so a refused heartbeat fails the test here rather than at a
        // later listing check.
        Assert.Equal(System.Net.HttpStatusCode.NoContent, response.StatusCode);
    }

    public void Dispose()
    {
        Client.Dispose();
        _factory.Dispose();
        // CASCADE also removes the tables the service created in the schema, which would otherwise
        // block the drop.
        if (_schema is not null)
        {
            using var admin = new NpgsqlConnection(_postgres);
            admin.Open();
            using var command = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", admin);
            command.ExecuteNonQuery();
        }
        // A file still in use leaves the temporary folder behind instead of failing a finished
        // test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
