/*
 * Forwards the store table and the skip check to TestPostgres, and names, then drops, the
 * PostgreSQL database of a wallet under test. Naming creates nothing on the cluster.
 */
using Npgsql;

namespace WalletService.Tests.Fixtures;

public static class Stores
{
    public const string PostgresVariable = TestPostgres.Variable;

    public static TheoryData<Store> Both => TestPostgres.BothStores;

    public static void SkipUnavailable(Store store) => TestPostgres.SkipUnavailable(store);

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
        // Closes this process's idle pooled connections; FORCE then ends those still open. The
        // drop runs over a connection to the cluster's own database, because PostgreSQL refuses to
        // drop the database a session is connected to.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }
}
