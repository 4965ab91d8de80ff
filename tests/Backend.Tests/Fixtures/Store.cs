namespace Backend.Tests.Fixtures;

/// <summary>
/// Fresh stores for the servers of a backend test. A test may start several servers on one store, one after another, so
/// no server removes its store: the SQLite files go with the run's folder, the schemas with the throwaway test cluster.
/// </summary>
public static class Stores
{
    public static string NewSqlitePath() => TestFolders.NewInRun("backend.db");

    public static Task<string> NewPostgresSchemaAsync() => TestPostgres.NewSchemaAsync("backend_");
}
