/*
 * Keeps guests, refresh tokens, game servers, tickets and player sessions in five tables, with one
 * connection opened per operation. Most methods are a single statement passed to ExecuteAsync or
 * ScalarAsync, while those that read whole rows or need a transaction build their command through
 * Command. Writes first enter the gate from EnterWriteAsync and then open their connection; reads
 * skip the gate. InitializeAsync has to finish before other calls, because they expect the tables
 * to exist. Times are millisecond values supplied by the caller, so the database clock plays no
 * part.
 */
using System.Data.Common;

namespace Quillmar.BackendService.Store;

/// <summary>The store in plain SQL that SQLite and PostgreSQL both speak; subclasses only open connections.</summary>
/// <remarks>All values go in as parameters, never into the statement text.</remarks>
public abstract class SqlBackendStore : IBackendStore
{
    /// <summary>
    /// Every statement says IF NOT EXISTS, so running this on each start is harmless. It also means
    /// that an existing table is left as it is: a column added here does not reach a database that
    /// already has the table.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS guests (user_id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, created_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS refresh_tokens (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, expires_ms BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS refresh_tokens_user ON refresh_tokens (user_id);
        CREATE TABLE IF NOT EXISTS game_servers (id TEXT PRIMARY KEY, ip TEXT NOT NULL, port INTEGER NOT NULL, name TEXT NOT NULL,
            region TEXT NOT NULL, version TEXT NOT NULL, connected_users INTEGER NOT NULL, last_seen_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS tickets (id TEXT PRIMARY KEY, user_id TEXT NOT NULL, kind TEXT NOT NULL, scene TEXT NOT NULL,
            latency_json TEXT NOT NULL, created_ms BIGINT NOT NULL, status INTEGER NOT NULL, server_id TEXT,
            player_session_id TEXT, ip TEXT, port INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS player_sessions (id TEXT PRIMARY KEY, user_id TEXT NOT NULL, server_id TEXT NOT NULL,
            expires_ms BIGINT NOT NULL, used INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS player_sessions_server ON player_sessions (server_id);
        """;

    /// <summary>
    /// Returns a connection that is already open; the calling method owns it and disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>Held around every write; a store whose database takes one writer at a time queues them here.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync() => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// Goes through ExecuteAsync and so takes the write gate; an override must not hold that gate
    /// when it calls this.
    /// </summary>
    public virtual Task InitializeAsync() => ExecuteAsync(Schema);

    /// <summary>
    /// Stores the guest and its first refresh token together or not at all. A userId that already
    /// exists breaks the primary key, and the exception leaves neither row behind.
    /// </summary>
    public async Task CreateGuestAsync(string userId, string secretHash, long nowMs, string refreshHash, long refreshExpiresMs)
    {
        // Declared first, so disposed last: the gate opens for the next writer only after the
        // transaction and connection are gone. The inserts below avoid ExecuteAsync because it
        // would ask for the gate again, and with a one-at-a-time gate that wait would never end.
        using var write = await EnterWriteAsync();
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var guest = Command(connection, "INSERT INTO guests (user_id, secret_hash, created_ms) VALUES (@u, @h, @t)",
            ("u", userId), ("h", secretHash), ("t", nowMs)))
        {
            // Command knows nothing of transactions, so each insert is attached to this one by
            // hand.
            guest.Transaction = transaction;
            await guest.ExecuteNonQueryAsync();
        }
        await using (var token = Command(connection, "INSERT INTO refresh_tokens (token_hash, user_id, expires_ms) VALUES (@h, @u, @e)",
            ("h", refreshHash), ("u", userId), ("e", refreshExpiresMs)))
        {
            token.Transaction = transaction;
            await token.ExecuteNonQueryAsync();
        }
        // Leaving the method before this point disposes the transaction uncommitted, which rolls
        // both inserts back.
        await transaction.CommitAsync();
    }

    public Task<string?> GetGuestSecretHashAsync(string userId) => ScalarAsync(false,
        "SELECT secret_hash FROM guests WHERE user_id = @u", ("u", userId));

    public Task AddRefreshTokenAsync(string tokenHash, string userId, long expiresMs) => ExecuteAsync(
        "INSERT INTO refresh_tokens (token_hash, user_id, expires_ms) VALUES (@h, @u, @e)", ("h", tokenHash), ("u", userId), ("e", expiresMs));

    /// <summary>
    /// Deleting and returning in one statement makes a token good for one use: of two simultaneous
    /// calls only one gets the user id, the other null. Expiry is strict, so a token with
    /// expires_ms 5000 is taken at 4999 but refused at 5000, and the refused row stays in the
    /// table.
    /// </summary>
    public Task<string?> TakeRefreshTokenAsync(string tokenHash, long nowMs) => ScalarAsync(true,
        "DELETE FROM refresh_tokens WHERE token_hash = @h AND expires_ms > @n RETURNING user_id", ("h", tokenHash), ("n", nowMs));

    public Task RevokeRefreshTokensAsync(string userId) => ExecuteAsync(
        "DELETE FROM refresh_tokens WHERE user_id = @u", ("u", userId));

    /// <summary>
    /// A known id gets its name, region, version, user count and last-seen time replaced, while ip
    /// and port keep the values of the first insert.
    /// </summary>
    public Task UpsertServerAsync(GameServerRecord s) => ExecuteAsync("""
        INSERT INTO game_servers (id, ip, port, name, region, version, connected_users, last_seen_ms)
        VALUES (@id, @ip, @port, @name, @region, @version, @users, @seen)
        ON CONFLICT (id) DO UPDATE SET name = excluded.name, region = excluded.region, version = excluded.version,
            connected_users = excluded.connected_users, last_seen_ms = excluded.last_seen_ms
        """, ("id", s.Id), ("ip", s.Ip), ("port", s.Port), ("name", s.Name), ("region", s.Region), ("version", s.Version),
        ("users", s.ConnectedUsers), ("seen", s.LastSeenMs));

    public async Task<IReadOnlyList<GameServerRecord>> ListServersAsync(long aliveSinceMs, string? version)
    {
        const string sql = "SELECT id, ip, port, name, region, version, connected_users, last_seen_ms FROM game_servers "
            + "WHERE last_seen_ms >= @since AND (@all = 1 OR version = @v) ORDER BY id";
        await using var connection = await OpenAsync();
        await using var command = Command(connection, sql, ("since", aliveSinceMs), ("all", version is null ? 1 : 0), ("v", version ?? ""));
        await using var reader = await command.ExecuteReaderAsync();
        var servers = new List<GameServerRecord>();
        while (await reader.ReadAsync())
        {
            // Columns are read by position, so this order must match the SELECT list. Integers go
            // through Convert because SQLite hands them over as 64-bit values while PostgreSQL
            // returns INTEGER as 32-bit.
            servers.Add(new GameServerRecord(reader.GetString(0), reader.GetString(1), Convert.ToInt32(reader.GetValue(2)),
                reader.GetString(3), reader.GetString(4), reader.GetString(5), Convert.ToInt32(reader.GetValue(6)),
                Convert.ToInt64(reader.GetValue(7))));
        }
        return servers;
    }

    public Task AddTicketAsync(TicketRecord t) => ExecuteAsync("""
        INSERT INTO tickets (id, user_id, kind, scene, latency_json, created_ms, status, server_id, player_session_id, ip, port)
        VALUES (@id, @u, @k, @s, @l, @c, @st, @srv, @ps, @ip, @port)
        """, TicketParameters(t));

    public async Task<TicketRecord?> GetTicketAsync(string ticketId)
    {
        const string sql = "SELECT id, user_id, kind, scene, latency_json, created_ms, status, server_id, player_session_id, ip, port "
            + "FROM tickets WHERE id = @id";
        await using var connection = await OpenAsync();
        await using var command = Command(connection, sql, ("id", ticketId));
        await using var reader = await command.ExecuteReaderAsync();
        // An unknown id gives null rather than an exception.
        if (!await reader.ReadAsync()) return null;
        return new TicketRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), Convert.ToInt64(reader.GetValue(5)), Convert.ToInt32(reader.GetValue(6)),
            NullableString(reader, 7), NullableString(reader, 8), NullableString(reader, 9), Convert.ToInt32(reader.GetValue(10)));
    }

    /// <summary>
    /// Only status and the placement columns change; user, kind, scene, latency and creation time
    /// stay as inserted. An id that matches no row updates nothing and raises no error.
    /// </summary>
    public Task UpdateTicketAsync(TicketRecord t) => ExecuteAsync("""
        UPDATE tickets SET status = @st, server_id = @srv, player_session_id = @ps, ip = @ip, port = @port WHERE id = @id
        """, TicketParameters(t));

    public Task AddPlayerSessionAsync(PlayerSessionRecord s) => ExecuteAsync(
        "INSERT INTO player_sessions (id, user_id, server_id, expires_ms, used) VALUES (@id, @u, @s, @e, 0)",
        ("id", s.Id), ("u", s.UserId), ("s", s.ServerId), ("e", s.ExpiresMs));

    /// <summary>
    /// Marks the seat used and returns its user in one statement, so a second attempt finds used =
    /// 1 and gets null. Null also covers an unknown id, another server's id and an expired seat,
    /// without telling them apart.
    /// </summary>
    public Task<string?> TakePlayerSessionAsync(string playerSessionId, string serverId, long nowMs) => ScalarAsync(true,
        "UPDATE player_sessions SET used = 1 WHERE id = @id AND server_id = @s AND used = 0 AND expires_ms > @n RETURNING user_id",
        ("id", playerSessionId), ("s", serverId), ("n", nowMs));

    /// <summary>
    /// Counts seats that are still unclaimed and unexpired, the same test TakePlayerSessionAsync
    /// applies. A seat leaves the count when it is taken or when nowMs reaches its expiry.
    /// </summary>
    public async Task<int> CountReservedSessionsAsync(string serverId, long nowMs)
    {
        await using var connection = await OpenAsync();
        await using var command = Command(connection,
            "SELECT COUNT(*) FROM player_sessions WHERE server_id = @s AND used = 0 AND expires_ms > @n", ("s", serverId), ("n", nowMs));
        return Convert.ToInt32(await command.ExecuteScalarAsync());
    }

    /// <summary>
    /// Overrides release their own resources and then call this.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// Shared by the insert and the update, so a name changed here must change in both statements.
    /// The update refers to only six of these values.
    /// </summary>
    private static (string, object?)[] TicketParameters(TicketRecord t) =>
    [
        ("id", t.Id), ("u", t.UserId), ("k", t.Kind), ("s", t.Scene), ("l", t.LatencyJson), ("c", t.CreatedMs),
        ("st", t.Status), ("srv", t.ServerId), ("ps", t.PlayerSessionId), ("ip", t.Ip), ("port", t.Port),
    ];

    private static string? NullableString(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    private async Task ExecuteAsync(string sql, params (string name, object? value)[] parameters)
    {
        using var write = await EnterWriteAsync();
        await using var connection = await OpenAsync();
        await using var command = Command(connection, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Returns the first column of the first row, or null when no row matched. Pass true for writes
    /// when the statement changes data, even if it also returns a value, or it will bypass the
    /// write gate.
    /// </summary>
    private async Task<string?> ScalarAsync(bool writes, string sql, params (string name, object? value)[] parameters)
    {
        // A read leaves this null, and using accepts null by disposing nothing.
        using var write = writes ? await EnterWriteAsync() : null;
        await using var connection = await OpenAsync();
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteScalarAsync() as string;
    }

    /// <summary>
    /// The caller disposes the command. Names are given without the "@" that the SQL text uses.
    /// </summary>
    private static DbCommand Command(DbConnection connection, string sql, params (string name, object? value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull, so a ticket without a server yet stores NULL
            // in server_id.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
