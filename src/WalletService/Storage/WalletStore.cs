using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using WalletService.Hosting;

namespace WalletService.Storage;

/// <summary>Chooses the store from the options and makes its schema on first start.</summary>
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

    public static async Task CreateAsync(IServiceProvider services, WalletOptions options, CancellationToken cancellationToken)
    {
        if (options.PostgresConnectionString is null)
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.EffectiveDatabasePath))!);
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<WalletDbContext>();
        await db.Database.EnsureCreatedAsync(cancellationToken).ConfigureAwait(false);
        if (options.PostgresConnectionString is null)
        {
            // Readers never wait for the writer, and a commit survives a crash of the process.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken).ConfigureAwait(false);
        }
    }
}
