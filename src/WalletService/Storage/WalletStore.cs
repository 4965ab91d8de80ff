using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Metadata;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Migrations.Operations;
using Microsoft.EntityFrameworkCore.Storage;
using WalletService.Hosting;

namespace WalletService.Storage;

/// <summary>Chooses the store from the options, makes its schema on first start and adds the tables a store from before lacks.</summary>
internal static class WalletStore
{
    public static void Configure(DbContextOptionsBuilder builder, WalletOptions options)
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

    /// <summary>A context on the store outside the web host, for the program's commands.</summary>
    public static WalletDbContext Open(WalletOptions options)
    {
        var builder = new DbContextOptionsBuilder<WalletDbContext>();
        Configure(builder, options);
        return new WalletDbContext(builder.Options);
    }

    public static async Task CreateAsync(WalletDbContext db, WalletOptions options, CancellationToken cancellationToken)
    {
        if (options.PostgresConnectionString is null)
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.EffectiveDatabasePath))!);
        await db.Database.EnsureCreatedAsync(cancellationToken).ConfigureAwait(false);
        await AddMissingTablesAsync(db, options, cancellationToken).ConfigureAwait(false);
        if (options.PostgresConnectionString is null)
        {
            // Readers never wait for the writer, and a commit survives a crash of the process.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// EnsureCreated makes tables only in an empty store, so the tables added to the model since a store was made
    /// (and their indexes) are made here, from the same model, with the statements EnsureCreated would have run.
    /// </summary>
    private static async Task AddMissingTablesAsync(WalletDbContext db, WalletOptions options, CancellationToken cancellationToken)
    {
        var existing = (await db.Database.SqlQueryRaw<string>(options.PostgresConnectionString is null
                ? "SELECT name AS \"Value\" FROM sqlite_master WHERE type = 'table'"
                : "SELECT table_name AS \"Value\" FROM information_schema.tables WHERE table_schema = current_schema()")
            .ToListAsync(cancellationToken).ConfigureAwait(false)).ToHashSet(StringComparer.Ordinal);
        var model = db.GetService<IDesignTimeModel>().Model;
        var missing = db.GetService<IMigrationsModelDiffer>().GetDifferences(null, model.GetRelationalModel())
            .Where(operation => operation switch
            {
                CreateTableOperation table => !existing.Contains(table.Name),
                CreateIndexOperation index => !existing.Contains(index.Table),
                _ => false,
            })
            .ToList();
        if (missing.Count == 0)
            return;
        var commands = db.GetService<IMigrationsSqlGenerator>().Generate(missing, model);
        await db.GetService<IMigrationCommandExecutor>().ExecuteNonQueryAsync(commands, db.GetService<IRelationalConnection>(), cancellationToken)
            .ConfigureAwait(false);
    }
}
