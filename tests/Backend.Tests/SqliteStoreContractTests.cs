namespace Quillmar.BackendService.Tests;

/// <summary>The contract on the default store, a SQLite file.</summary>
public sealed class SqliteStoreContractTests : BackendContractTests
{
    protected override bool Postgres => false;
}
