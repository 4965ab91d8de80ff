using Npgsql;

namespace WalletService.Tests.Fixtures;

/// <summary>The two storage engines the wallet runs on. PostgreSQL cases are skipped when no test cluster is named.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}

public static class Stores
{
    public const string PostgresVariable = "ROPE_TEST_POSTGRES";

    public static TheoryData<Store> Both => new() { Store.Sqlite, Store.Postgres };

    /// <summary>Skips the running test when it needs PostgreSQL and none is available.</summary>
    public static void SkipUnavailable(Store store) =>
        Skip.If(store == Store.Postgres && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable)),
            $"{PostgresVariable} is not set: no PostgreSQL to test on.");

    /// <summary>A connection string naming a database that does not exist yet: the wallet creates it with its schema.</summary>
    public static string NewPostgresDatabase() =>
        new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(PostgresVariable)!)
        {
            Database = "wallet_" + Guid.NewGuid().ToString("N"),
            MaxPoolSize = 50,
        }.ConnectionString;

    public static async Task DropPostgresDatabaseAsync(string connectionString)
    {
        var database = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }
}
