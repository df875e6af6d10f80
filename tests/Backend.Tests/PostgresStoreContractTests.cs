namespace Quillmar.BackendService.Tests;

/// <summary>The same contract on PostgreSQL; skipped with the reason when no server is reachable.</summary>
public sealed class PostgresStoreContractTests : BackendContractTests
{
    protected override bool Postgres => true;
}
