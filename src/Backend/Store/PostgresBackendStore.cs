using System.Data.Common;
using Npgsql;

namespace Quillmar.BackendService.Store;

/// <summary>The store in a PostgreSQL database, shared by every service instance pointed at it.</summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresBackendStore(string connectionString) => _dataSource = NpgsqlDataSource.Create(connectionString);

    protected override async Task<DbConnection> OpenAsync() => await _dataSource.OpenConnectionAsync();

    public override void Dispose()
    {
        _dataSource.Dispose();
        base.Dispose();
    }
}
