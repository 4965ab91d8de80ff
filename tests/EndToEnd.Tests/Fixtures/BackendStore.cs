using Backend.Hosting;
using Backend.Storage;
using Dapper;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// Reads a backend's store directly, to audit what the server says against what it holds. The store keeps custom ids
/// only as keyed hashes; the rows come back named by the custom ids the test knows.
/// </summary>
public sealed class BackendStore(RunningBackend server, IEnumerable<string> customIds)
{
    private readonly Dictionary<string, string> names = customIds.ToDictionary(server.CustomIdHash);

    /// <summary>The store's own id, which every payment key it sends starts with.</summary>
    public Task<string> IdAsync() => StoreIdentity.GetAsync(server.Database);

    public Task<long> PendingAsync() => server.Database.ReadAsync(connection =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM withdrawals WHERE status = 'Pending'"));

    public async Task<IReadOnlyList<WithdrawalRow>> WithdrawalsAsync() => (await server.Database.ReadAsync(connection => connection.QueryAsync<WithdrawalRow>(
        """
        SELECT w.id, p.custom_id_hash AS custom_id, w.wallet_account_id, w.amount, w.cash_out_day, w.status, w.created_at, w.settled_at
        FROM withdrawals w JOIN players p ON p.id = w.player_id ORDER BY w.id
        """))).Select(row => row with { CustomId = names[row.CustomId] }).ToList();

    /// <summary>Each player's balance and what the balance's ledger rows add up to.</summary>
    public async Task<IReadOnlyList<BalanceRow>> BalancesAsync() => (await server.Database.ReadAsync(connection => connection.QueryAsync<BalanceRow>(
        """
        SELECT p.custom_id_hash AS custom_id, p.pt,
            (SELECT CAST(COALESCE(SUM(l.delta), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id AND l.currency = 'PT') AS ledger_pt
        FROM players p ORDER BY p.id
        """))).Select(row => row with { CustomId = names[row.CustomId] }).ToList();
}

public sealed record WithdrawalRow
{
    public long Id { get; init; }
    public string CustomId { get; init; } = "";
    public string WalletAccountId { get; init; } = "";
    public long Amount { get; init; }
    public long CashOutDay { get; init; }
    public string Status { get; init; } = "";
    public long CreatedAt { get; init; }
    public long? SettledAt { get; init; }
}

public sealed record BalanceRow
{
    public string CustomId { get; init; } = "";
    public long Pt { get; init; }
    public long LedgerPt { get; init; }
}
