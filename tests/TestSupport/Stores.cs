using Npgsql;
using Xunit;

namespace TestSupport;

/// <summary>The two storage engines the servers run on. PostgreSQL cases are skipped when no test cluster is named, outside CI.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The test cluster ./test starts, named by <see cref="Variable"/>, the store table of the tests that run on both, and
/// the fresh schemas and databases a server under test keeps its tables in.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "ROPE_TEST_POSTGRES";

    public static TheoryData<Store> BothStores => new() { Store.Sqlite, Store.Postgres };

    /// <summary>The cluster's connection string, or null when ./test started none.</summary>
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    /// <summary>
    /// Skips the running test when it needs PostgreSQL and none is available, on a developer's machine; under CI (the
    /// variable CI set) a missing cluster fails the test instead, so a run that tested nothing on PostgreSQL cannot pass.
    /// </summary>
    public static void SkipUnavailable(Store store)
    {
        if (store != Store.Postgres || ConnectionString is not null)
            return;
        var missing = $"{Variable} is not set: no PostgreSQL to test on.";
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 })
            Assert.Fail(missing);
        Skip.If(true, missing);
    }

    /// <summary>
    /// Creates an empty schema named <paramref name="prefix"/> and a fresh id, and answers the cluster's connection string
    /// with that schema as its search path: a server given it makes its tables there, apart from every other server's.
    /// </summary>
    public static async Task<string> NewSchemaAsync(string prefix)
    {
        var schema = prefix + Guid.NewGuid().ToString("N");
        await ExecuteAsync($"CREATE SCHEMA {schema}");
        return new NpgsqlConnectionStringBuilder(Cluster) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString;
    }

    /// <summary>Drops the schema of a <see cref="NewSchemaAsync"/> connection string with all its tables.</summary>
    public static Task DropSchemaAsync(string connectionString) =>
        ExecuteAsync($"DROP SCHEMA IF EXISTS {new NpgsqlConnectionStringBuilder(connectionString).SearchPath} CASCADE");

    /// <summary>A connection string naming a database that does not exist yet, <paramref name="prefix"/> and a fresh id: its server creates it.</summary>
    public static string NewDatabase(string prefix) =>
        new NpgsqlConnectionStringBuilder(Cluster) { Database = prefix + Guid.NewGuid().ToString("N"), MaxPoolSize = 50 }.ConnectionString;

    /// <summary>Drops the database of a <see cref="NewDatabase"/> connection string, ending the connections still open to it.</summary>
    public static Task DropDatabaseAsync(string connectionString)
    {
        NpgsqlConnection.ClearAllPools();
        return ExecuteAsync($"DROP DATABASE IF EXISTS \"{new NpgsqlConnectionStringBuilder(connectionString).Database}\" WITH (FORCE)");
    }

    private static string Cluster => ConnectionString ?? throw new InvalidOperationException($"{Variable} is not set: no PostgreSQL to make a store on.");

    /// <summary>Runs one statement alone on the cluster's own database: DROP DATABASE may not share a batch with another.</summary>
    private static async Task ExecuteAsync(string statement)
    {
        await using var connection = new NpgsqlConnection(Cluster);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(statement, connection);
        await command.ExecuteNonQueryAsync();
    }
}
