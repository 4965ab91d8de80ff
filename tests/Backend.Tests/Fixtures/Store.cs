using Npgsql;

namespace Backend.Tests.Fixtures;

public static class Stores
{
    public const string PostgresVariable = TestPostgres.Variable;

    public static TheoryData<Store> Both => TestPostgres.BothStores;

    public static void SkipUnavailable(Store store) => TestPostgres.SkipUnavailable(store);

    /// <summary>A fresh, empty PostgreSQL schema: each server under test gets its own tables.</summary>
    public static async Task<string> NewPostgresSchemaAsync()
    {
        var baseConnection = Environment.GetEnvironmentVariable(PostgresVariable)!;
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString;
    }

    /// <summary>A fresh SQLite file in this test run's folder; servers of one test may share it, so the whole folder goes when the run ends.</summary>
    public static string NewSqlitePath() => NewPath("backend.db");

    /// <summary>A path in a fresh folder of this run's temporary folder (removed when the run ends).</summary>
    public static string NewPath(string fileName)
    {
        var folder = Directory.CreateDirectory(Path.Combine(RunFolder.Value, Guid.NewGuid().ToString("N")));
        return Path.Combine(folder.FullName, fileName);
    }

    private static readonly Lazy<string> RunFolder = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "rope-backend-tests", Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A child server killed mid-write may still hold a file; the temporary folder is the system's then.
            }
        };
        return folder;
    });
}
