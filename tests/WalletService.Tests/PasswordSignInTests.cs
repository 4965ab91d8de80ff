/*
 * Checks that a refused password sign-in costs one hash verification, so the work done does not
 * reveal whether the account exists. The test builds a service container with Identity over a
 * SQLite file and puts CountingHasher in the hasher's place. It creates one account, sets the
 * count to zero, and only then calls PasswordSignIn.
 */
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using WalletService.Accounts;
using WalletService.Storage;

namespace WalletService.Tests;

/// <summary>The password step on Identity's own services: every refusal costs one password-hash check, known account or not.</summary>
public sealed class PasswordSignInTests
{
    /// <summary>
    /// Covers an unknown address, an empty one, and the existing account with a wrong password. The
    /// first two have no stored hash to check, yet must cost the same.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        // e-mail address, password
        { "nobody@example.com", "any password at all" },
        { "", "any password at all" },
        { "owner@example.com", "not the owner's password" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task A_refused_sign_in_verifies_one_hash_whether_the_account_exists_or_not(string email, string password)
    {
        var folder = Directory.CreateDirectory(TestFolders.New()).FullName;
        var hasher = new CountingHasher();
        // The hasher is registered as an instance, so the count read by the test is the one raised
        // inside Identity. The throttle gets a fake clock and does not depend on real time.
        var services = new ServiceCollection()
            .AddLogging()
            .AddDbContext<WalletDbContext, SqliteWalletDbContext>(db => db.UseSqlite($"Data Source={Path.Combine(folder, "wallet.db")}").UseOpenIddict())
            .AddSingleton<IPasswordHasher<WalletUser>>(hasher)
            .AddSingleton(new SignInThrottle(new FakeTimeProvider()))
            .AddScoped<PasswordSignIn>();
        services.AddHttpContextAccessor();
        // AddIdentity adds its own password hasher only if none is registered, so the counting one
        // must be registered before this call.
        services.AddIdentity<WalletUser, IdentityRole>().AddEntityFrameworkStores<WalletDbContext>();
        await using var provider = services.BuildServiceProvider();
        try
        {
            await using var scope = provider.CreateAsyncScope();
            // Creates the tables straight from the model, without running migrations.
            await scope.ServiceProvider.GetRequiredService<WalletDbContext>().Database.EnsureCreatedAsync();
            var users = scope.ServiceProvider.GetRequiredService<UserManager<WalletUser>>();
            Assert.True((await users.CreateAsync(new WalletUser { UserName = "owner@example.com", Email = "owner@example.com", GamerTag = "owner" },
                "The owner's password 1")).Succeeded);
            // Cleared after the account is made, so that only the sign-in below is counted.
            hasher.Verified = 0;

            var (outcome, _) = await scope.ServiceProvider.GetRequiredService<PasswordSignIn>().SignInAsync(email, password, "127.0.0.1");

            // Zero would mean a quick refusal that gives the missing account away, and two would
            // make one case slower than the others.
            Assert.Equal((PasswordOutcome.Refused, 1), (outcome, hasher.Verified));
        }
        finally
        {
            // Releases pooled connections to the file before its folder is removed.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TestFolders.Remove(folder);
        }
    }

    /// <summary>
    /// Passes the work on to Identity's real hasher, so stored hashes stay valid and a wrong
    /// password truly fails. Only verification is counted, not hashing.
    /// </summary>
    private sealed class CountingHasher : IPasswordHasher<WalletUser>
    {
        private readonly PasswordHasher<WalletUser> inner = new();

        public int Verified { get; set; }

        public string HashPassword(WalletUser user, string password) => inner.HashPassword(user, password);

        public PasswordVerificationResult VerifyHashedPassword(WalletUser user, string hashedPassword, string providedPassword)
        {
            Verified++;
            return inner.VerifyHashedPassword(user, hashedPassword, providedPassword);
        }
    }
}
