using Microsoft.EntityFrameworkCore;
using WalletService.Storage;

namespace WalletService.Floats;

/// <summary>
/// The clients' floats. Every client registered in the store has one (the start-up registration opens it), so a
/// client without a float is not registered. Fundings are made once per client and idempotency key: of two racing
/// with one key, the second insert fails and its transaction, float change and all, is rolled back.
/// </summary>
public sealed class FloatLedger(WalletDbContext db, TimeProvider clock)
{
    /// <summary>No float holds more than every sat there will ever be, which keeps each sum far inside 64 bits.</summary>
    public const long MaxFloat = 2_100_000_000_000_000;

    public Task<List<ClientFloat>> FloatsAsync(CancellationToken cancellationToken) =>
        db.ClientFloats.AsNoTracking().OrderBy(f => f.ClientId).ToListAsync(cancellationToken);

    public async Task<long?> BalanceAsync(string clientId, CancellationToken cancellationToken) =>
        (await db.ClientFloats.AsNoTracking().FirstOrDefaultAsync(f => f.ClientId == clientId, cancellationToken).ConfigureAwait(false))?.Balance;

    /// <summary>Opens the float of a client new to the store with <paramref name="openingFloat"/> sats; a float already open is left as it is.</summary>
    public async Task OpenAsync(string clientId, long openingFloat, CancellationToken cancellationToken)
    {
        if (await db.ClientFloats.AnyAsync(f => f.ClientId == clientId, cancellationToken).ConfigureAwait(false))
            return;
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            db.ClientFloats.Add(new ClientFloat { ClientId = clientId, Balance = openingFloat });
            if (openingFloat > 0)
                db.FloatFundings.Add(NewFunding(clientId, FundingSources.Opening, openingFloat, FundingSources.Opening));
            await db.SaveChangesAsync(cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (DbUpdateException e) when (StoreErrors.IsDuplicateKey(e))
        {
            // Another server starting on the same store opened it first.
            await transaction.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            db.ChangeTracker.Clear();
        }
    }

    /// <summary>
    /// Takes <paramref name="amount"/> from the client's float, inside the caller's transaction; false, with nothing
    /// taken, when the float holds less. The condition and the change are one statement, so racing payments cannot
    /// both take the last sats.
    /// </summary>
    public async Task<bool> DrawAsync(string clientId, long amount, CancellationToken cancellationToken) =>
        await db.ClientFloats.Where(f => f.ClientId == clientId && f.Balance >= amount)
            .ExecuteUpdateAsync(s => s.SetProperty(f => f.Balance, f => f.Balance - amount), cancellationToken).ConfigureAwait(false) == 1;

    /// <summary>Adds <paramref name="sats"/> (1 or more) to a registered client's float, once for <paramref name="key"/>.</summary>
    public async Task<Funding> FundAsync(string clientId, string key, long sats, string source, CancellationToken cancellationToken)
    {
        if (sats is < 1 or > MaxFloat)
            throw new ArgumentOutOfRangeException(nameof(sats), sats, $"A funding is 1 to {MaxFloat} sats.");
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var added = await db.ClientFloats.Where(f => f.ClientId == clientId && f.Balance <= MaxFloat - sats)
                .ExecuteUpdateAsync(s => s.SetProperty(f => f.Balance, f => f.Balance + sats), cancellationToken).ConfigureAwait(false);
            if (added == 0)
            {
                await transaction.RollbackAsync(cancellationToken).ConfigureAwait(false);
                var balance = await BalanceAsync(clientId, cancellationToken).ConfigureAwait(false);
                return balance is null ? new Funding(FundingOutcome.UnknownClient, 0) : new Funding(FundingOutcome.OverMax, balance.Value);
            }
            db.FloatFundings.Add(NewFunding(clientId, key, sats, source));
            await db.SaveChangesAsync(cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (DbUpdateException e) when (StoreErrors.IsDuplicateKey(e))
        {
            await transaction.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
            db.ChangeTracker.Clear();
            var earlier = await db.FloatFundings.AsNoTracking().FirstAsync(f => f.ClientId == clientId && f.IdempotencyKey == key, cancellationToken)
                .ConfigureAwait(false);
            var outcome = earlier.Amount == sats ? FundingOutcome.Replayed : FundingOutcome.KeyReused;
            return new Funding(outcome, await BalanceAsync(clientId, cancellationToken).ConfigureAwait(false) ?? 0);
        }
        finally
        {
            db.ChangeTracker.Clear();
        }
        return new Funding(FundingOutcome.Funded, await BalanceAsync(clientId, cancellationToken).ConfigureAwait(false) ?? 0);
    }

    private FloatFunding NewFunding(string clientId, string key, long sats, string source) => new()
    {
        ClientId = clientId,
        IdempotencyKey = key,
        Amount = sats,
        Source = source,
        CreatedAt = clock.GetUtcNow().UtcDateTime,
    };
}

public enum FundingOutcome
{
    /// <summary>The sats were added.</summary>
    Funded,

    /// <summary>The key funded the same amount before; nothing was added again.</summary>
    Replayed,

    /// <summary>The key funded another amount before; nothing was added.</summary>
    KeyReused,

    /// <summary>No such client is registered in the store; nothing was added.</summary>
    UnknownClient,

    /// <summary>The float would pass <see cref="FloatLedger.MaxFloat"/>; nothing was added.</summary>
    OverMax,
}

/// <param name="Float">The client's float after the funding (or after the earlier one, for a replay).</param>
public sealed record Funding(FundingOutcome Outcome, long Float);
