using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Migrations.Operations;
using Microsoft.EntityFrameworkCore.Storage;
using WalletService.Hosting;

namespace WalletService.Storage;

/// <summary>
/// Chooses the store from the options and brings its schema up to date at start-up with the migrations of its kind
/// (Storage/Migrations). A store made before there were migrations is adopted first: see <see cref="AdoptAsync"/>.
/// </summary>
internal static class WalletStore
{
    public static void AddTo(IServiceCollection services, WalletOptions options)
    {
        if (options.PostgresConnectionString is null)
            services.AddDbContext<WalletDbContext, SqliteWalletDbContext>(db => Configure(db, options));
        else
            services.AddDbContext<WalletDbContext, PostgresWalletDbContext>(db => Configure(db, options));
    }

    /// <summary>A context on the store outside the web host, for the program's commands.</summary>
    public static WalletDbContext Open(WalletOptions options)
    {
        if (options.PostgresConnectionString is null)
        {
            var sqlite = new DbContextOptionsBuilder<SqliteWalletDbContext>();
            Configure(sqlite, options);
            return new SqliteWalletDbContext(sqlite.Options);
        }
        var postgres = new DbContextOptionsBuilder<PostgresWalletDbContext>();
        Configure(postgres, options);
        return new PostgresWalletDbContext(postgres.Options);
    }

    /// <summary>Makes the schema of a new store, or applies to an existing one the migrations it has not had yet.</summary>
    public static async Task MigrateAsync(WalletDbContext db, WalletOptions options, CancellationToken cancellationToken)
    {
        if (options.PostgresConnectionString is null)
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.EffectiveDatabasePath))!);
        await AdoptAsync(db, options, cancellationToken).ConfigureAwait(false);
        await db.Database.MigrateAsync(cancellationToken).ConfigureAwait(false);
        if (options.PostgresConnectionString is null)
        {
            // Readers never wait for the writer, and a commit survives a crash of the process.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken).ConfigureAwait(false);
        }
    }

    private static void Configure(DbContextOptionsBuilder builder, WalletOptions options)
    {
        if (options.PostgresConnectionString is { } postgres)
            builder.UseNpgsql(postgres);
        else
            builder.UseSqlite(new SqliteConnectionStringBuilder
            {
                DataSource = options.EffectiveDatabasePath,
                // A writer waits this long for another to finish instead of failing at once.
                DefaultTimeout = 30,
                Pooling = true,
            }.ConnectionString);
        builder.UseOpenIddict();
    }

    /// <summary>
    /// A store made before migrations (by EnsureCreated, with the tables added to the model since then made at each
    /// start) has the accounts table but no migrations history. It is given the first migration's tables it lacks,
    /// then that migration is recorded as applied, so the later migrations apply to it as to any other store.
    /// </summary>
    private static async Task AdoptAsync(WalletDbContext db, WalletOptions options, CancellationToken cancellationToken)
    {
        // A PostgreSQL database that is not there yet is made by the migrations.
        if (!await db.GetService<IRelationalDatabaseCreator>().ExistsAsync(cancellationToken).ConfigureAwait(false))
            return;
        var existing = (await db.Database.SqlQueryRaw<string>(options.PostgresConnectionString is null
                ? "SELECT name AS \"Value\" FROM sqlite_master WHERE type = 'table'"
                : "SELECT table_name AS \"Value\" FROM information_schema.tables WHERE table_schema = current_schema()")
            .ToListAsync(cancellationToken).ConfigureAwait(false)).ToHashSet(StringComparer.Ordinal);
        // The tables are looked at rather than asking the history repository, which on PostgreSQL can answer that a
        // dropped history table still exists. An empty history is one a start that failed half-way left.
        if (!existing.Contains("AspNetUsers"))
            return;
        if (existing.Contains(HistoryRepository.DefaultTableName)
            && await db.Database.SqlQueryRaw<int>($"SELECT COUNT(*) AS \"Value\" FROM \"{HistoryRepository.DefaultTableName}\"")
                .SingleAsync(cancellationToken).ConfigureAwait(false) > 0)
            return;

        var migrations = db.GetService<IMigrationsAssembly>();
        var (firstId, firstType) = migrations.Migrations.OrderBy(m => m.Key, StringComparer.Ordinal).First();
        var first = migrations.CreateMigration(firstType, db.Database.ProviderName!);
        var missing = first.UpOperations
            .Where(operation => operation switch
            {
                CreateTableOperation table => !existing.Contains(table.Name),
                CreateIndexOperation index => !existing.Contains(index.Table),
                _ => false,
            })
            .ToList();
        var commands = db.GetService<IMigrationsSqlGenerator>().Generate(missing);
        await db.GetService<IMigrationCommandExecutor>().ExecuteNonQueryAsync(commands, db.GetService<IRelationalConnection>(), cancellationToken)
            .ConfigureAwait(false);
        var history = db.GetService<IHistoryRepository>();
        await db.Database.ExecuteSqlRawAsync(history.GetCreateIfNotExistsScript(), cancellationToken).ConfigureAwait(false);
        await db.Database.ExecuteSqlRawAsync(history.GetInsertScript(new HistoryRow(firstId, ProductInfo.GetVersion())), cancellationToken)
            .ConfigureAwait(false);
    }
}
