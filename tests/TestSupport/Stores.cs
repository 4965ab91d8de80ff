using Xunit;

namespace TestSupport;

/// <summary>The two storage engines the servers run on. PostgreSQL cases are skipped when no test cluster is named.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}

/// <summary>The test cluster ./test starts, named by <see cref="Variable"/>, and the store table of the tests that run on both.</summary>
public static class TestPostgres
{
    public const string Variable = "ROPE_TEST_POSTGRES";

    public static TheoryData<Store> BothStores => new() { Store.Sqlite, Store.Postgres };

    /// <summary>The cluster's connection string, or null when ./test started none.</summary>
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    /// <summary>Skips the running test when it needs PostgreSQL and none is available.</summary>
    public static void SkipUnavailable(Store store) =>
        Skip.If(store == Store.Postgres && ConnectionString is null, $"{Variable} is not set: no PostgreSQL to test on.");
}
