using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quillmar.BackendService.Store;

/// <summary>The store in one SQLite file: write-ahead log, synchronous NORMAL, pooled connections.</summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string _connectionString;
    // SQLite takes one writer at a time and answers a second with "busy", which its driver meets by sleeping:
    // queueing our own writers here keeps a burst of logins from stalling for hundreds of milliseconds.
    private readonly SemaphoreSlim _writer = new(1, 1);
    private Timer? _checkpoints;

    public SqliteBackendStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public override async Task InitializeAsync()
    {
        await using (var connection = new SqliteConnection(_connectionString))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // The journal mode sticks to the file; everything after this runs in WAL.
            command.CommandText = "PRAGMA journal_mode = WAL";
            await command.ExecuteNonQueryAsync();
        }
        await base.InitializeAsync();
        // Checkpoints copy the log into the database and wait for the disk: done here, off the requests' path, instead
        // of inside whichever commit crosses the log's size limit.
        _checkpoints = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    private void Checkpoint()
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or closing: the next tick tries again.
        }
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Synchronous is per connection: NORMAL is safe under WAL and spares an fsync per commit.
        command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0";
        await command.ExecuteNonQueryAsync();
        return connection;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync()
    {
        await _writer.WaitAsync();
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim semaphore) : IDisposable
    {
        public void Dispose() => semaphore.Release();
    }

    public override void Dispose()
    {
        _checkpoints?.Dispose();
        _writer.Dispose();
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}
