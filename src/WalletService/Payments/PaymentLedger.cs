using Microsoft.EntityFrameworkCore;
using WalletService.Accounts;
using WalletService.Floats;
using WalletService.Storage;

namespace WalletService.Payments;

/// <summary>
/// Pays sats from the calling client's float into accounts. The float's draw, the payment row and the balance change
/// are written in one transaction, and the unique (client, key) index makes a key pay at most once: of two requests
/// racing with one key, the second insert fails, its transaction (the draw with it) is rolled back, and that request
/// answers the payment the first one made.
/// </summary>
public sealed class PaymentLedger(WalletDbContext db, FloatLedger floats, TimeProvider clock)
{
    /// <summary>Why a payment larger than what is left of its client's float was refused.</summary>
    public const string InsufficientFloat = "insufficient_float";

    /// <summary>Why a key looked up before any payment was made with it can no longer pay.</summary>
    public const string ClosedByLookup = "closed_by_lookup";

    public Task<Payment?> FindAsync(string clientId, string key, CancellationToken cancellationToken) =>
        db.Payments.AsNoTracking().FirstOrDefaultAsync(p => p.ClientId == clientId && p.IdempotencyKey == key, cancellationToken);

    public Task<Payment?> FindAsync(string clientId, Guid id, CancellationToken cancellationToken) =>
        db.Payments.AsNoTracking().FirstOrDefaultAsync(p => p.ClientId == clientId && p.Id == id, cancellationToken);

    public Task<Account?> FindAccountAsync(PaymentRequest request, CancellationToken cancellationToken)
    {
        var users = db.Users.AsNoTracking();
        if (request.AccountId is { Length: > 0 } id)
            users = users.Where(u => u.Id == id);
        else
        {
            var normalized = GamerTagRules.Normalize(request.Gamertag!);
            users = users.Where(u => u.NormalizedGamerTag == normalized);
        }
        return users.Select(u => new Account(u.Id, u.GamerTag, u.Balance)).FirstOrDefaultAsync(cancellationToken);
    }

    /// <summary>Whether an earlier payment with the same key asked for the same thing (then it is answered again) or not (409).</summary>
    public static bool SameRequest(Payment earlier, PaymentRequest request) =>
        earlier.Amount == request.Amount
        && (request.AccountId is { Length: > 0 } id
            ? earlier.AccountId == id
            : GamerTagRules.Normalize(earlier.GamerTag) == GamerTagRules.Normalize(request.Gamertag!));

    /// <summary>
    /// Records a new payment: completed (the float shrinks and the balance grows by the amount) or failed (nothing
    /// moves): failed for <paramref name="failureReason"/>, or for <see cref="InsufficientFloat"/> when the client's
    /// float holds less than the amount. When the key was recorded meanwhile by another request, nothing is written
    /// and that payment is returned with <c>Created</c> false.
    /// </summary>
    public async Task<(Payment Payment, bool Created)> RecordAsync(
        string clientId, string key, PaymentRequest request, Account account, string? failureReason, CancellationToken cancellationToken)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        if (failureReason is null && !await floats.DrawAsync(clientId, request.Amount, cancellationToken).ConfigureAwait(false))
            failureReason = InsufficientFloat;
        var payment = new Payment
        {
            Id = Guid.NewGuid(),
            ClientId = clientId,
            IdempotencyKey = key,
            AccountId = account.Id,
            GamerTag = account.GamerTag,
            Amount = request.Amount,
            Status = failureReason is null ? PaymentStatus.Completed : PaymentStatus.Failed,
            FailureReason = failureReason,
            Description = request.Description,
            CreatedAt = clock.GetUtcNow().UtcDateTime,
        };
        try
        {
            db.Payments.Add(payment);
            await db.SaveChangesAsync(cancellationToken).ConfigureAwait(false);
            if (failureReason is null)
            {
                var credited = await db.Users.Where(u => u.Id == account.Id)
                    .ExecuteUpdateAsync(s => s.SetProperty(u => u.Balance, u => u.Balance + request.Amount), cancellationToken)
                    .ConfigureAwait(false);
                if (credited != 1)
                    throw new InvalidOperationException("The account to credit vanished inside the payment's transaction.");
            }
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return (payment, true);
        }
        catch (DbUpdateException e) when (StoreErrors.IsDuplicateKey(e))
        {
            await transaction.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
            db.ChangeTracker.Clear();
            var earlier = await FindAsync(clientId, key, cancellationToken).ConfigureAwait(false)
                          ?? throw new InvalidOperationException("A payment key collided with a row that cannot be read back.", e);
            return (earlier, false);
        }
    }

    /// <summary>The account's completed payments, newest first.</summary>
    public async Task<List<Payment>> ReceivedAsync(string accountId, CancellationToken cancellationToken) =>
        await db.Payments.AsNoTracking()
            .Where(p => p.AccountId == accountId && p.Status == PaymentStatus.Completed)
            .OrderByDescending(p => p.Sequence)
            .ToListAsync(cancellationToken).ConfigureAwait(false);
}

/// <summary>The account a payment goes to.</summary>
public sealed record Account(string Id, string GamerTag, long Balance);
