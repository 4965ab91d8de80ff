using Microsoft.AspNetCore.Identity.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore;
using WalletService.Accounts;
using WalletService.Floats;
using WalletService.Payments;

namespace WalletService.Storage;

/// <summary>
/// The whole store: Identity's accounts, OpenIddict's clients, authorizations and tokens, the browsers' sign-in
/// sessions, the payments ledger and the clients' floats. Each database kind has its own subclass
/// (<see cref="SqliteWalletDbContext"/>, <see cref="PostgresWalletDbContext"/>) only so that each has its own
/// migrations; the model is this one.
/// </summary>
public abstract class WalletDbContext(DbContextOptions options) : IdentityDbContext<WalletUser>(options)
{
    public DbSet<Payment> Payments => Set<Payment>();

    public DbSet<ClientFloat> ClientFloats => Set<ClientFloat>();

    public DbSet<FloatFunding> FloatFundings => Set<FloatFunding>();

    public DbSet<SignInSession> SignInSessions => Set<SignInSession>();

    protected override void OnModelCreating(ModelBuilder builder)
    {
        base.OnModelCreating(builder);
        builder.UseOpenIddict();
        builder.Entity<WalletUser>(user =>
        {
            user.Property(u => u.GamerTag).HasMaxLength(GamerTagRules.MaxLength);
            user.Property(u => u.NormalizedGamerTag).HasMaxLength(GamerTagRules.MaxLength);
            user.HasIndex(u => u.NormalizedGamerTag).IsUnique();
        });
        builder.Entity<SignInSession>(SignInSession.Configure);
        builder.Entity<Payment>(payment =>
        {
            payment.ToTable("Payments");
            payment.HasKey(p => p.Sequence);
            payment.Property(p => p.Sequence).ValueGeneratedOnAdd();
            payment.HasIndex(p => p.Id).IsUnique();
            // The idempotency guarantee itself: a second insert of the same key fails, whatever the timing.
            payment.HasIndex(p => new { p.ClientId, p.IdempotencyKey }).IsUnique();
            payment.HasIndex(p => new { p.AccountId, p.Sequence });
            payment.Property(p => p.ClientId).HasMaxLength(200);
            payment.Property(p => p.IdempotencyKey).HasMaxLength(PaymentRequest.MaxKeyLength);
            payment.Property(p => p.AccountId).HasMaxLength(450);
            payment.Property(p => p.GamerTag).HasMaxLength(GamerTagRules.MaxLength);
            payment.Property(p => p.Status).HasMaxLength(16);
            payment.Property(p => p.FailureReason).HasMaxLength(200);
            payment.Property(p => p.Description).HasMaxLength(PaymentRequest.MaxDescriptionLength);
        });
        builder.Entity<ClientFloat>(clientFloat =>
        {
            clientFloat.ToTable("ClientFloats", table => table.HasCheckConstraint("CK_ClientFloats_Balance", "\"Balance\" >= 0"));
            clientFloat.HasKey(f => f.ClientId);
            clientFloat.Property(f => f.ClientId).HasMaxLength(200);
        });
        builder.Entity<FloatFunding>(funding =>
        {
            funding.ToTable("FloatFundings");
            funding.HasKey(f => f.Sequence);
            funding.Property(f => f.Sequence).ValueGeneratedOnAdd();
            // A retried funding finds the first one by its key instead of adding the sats again.
            funding.HasIndex(f => new { f.ClientId, f.IdempotencyKey }).IsUnique();
            funding.Property(f => f.ClientId).HasMaxLength(200);
            funding.Property(f => f.IdempotencyKey).HasMaxLength(PaymentRequest.MaxKeyLength);
            funding.Property(f => f.Source).HasMaxLength(32);
        });
    }
}
