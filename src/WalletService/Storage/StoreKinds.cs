using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace WalletService.Storage;

/// <summary>The store on SQLite; its migrations are under Migrations/Sqlite.</summary>
public sealed class SqliteWalletDbContext(DbContextOptions<SqliteWalletDbContext> options) : WalletDbContext(options);

/// <summary>The store on PostgreSQL; its migrations are under Migrations/Postgres.</summary>
public sealed class PostgresWalletDbContext(DbContextOptions<PostgresWalletDbContext> options) : WalletDbContext(options);

/// <summary>What dotnet-ef builds a context with to write a migration: no database is opened.</summary>
internal sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteWalletDbContext>
{
    public SqliteWalletDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteWalletDbContext>().UseSqlite("Data Source=design-time.db").UseOpenIddict().Options);
}

/// <inheritdoc cref="SqliteDesignTimeFactory"/>
internal sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresWalletDbContext>
{
    public PostgresWalletDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresWalletDbContext>().UseNpgsql("Host=design-time").UseOpenIddict().Options);
}
