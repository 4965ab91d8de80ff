using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Backend.Storage;

/// <summary>The part of a player's row that a credit reads and writes.</summary>
internal sealed record CreditAccount
{
    public long Id { get; init; }
    public long Pt { get; init; }
    public long LifetimeCredited { get; init; }
    public double CreditAllowance { get; init; }
    public long CreditCheckedAt { get; init; }
    public long CreatedAt { get; init; }

    /// <summary>The highest level credited to the player, -1 before the first.</summary>
    public int LastVerifiedLevel { get; init; }

    /// <summary>The moment the player's credited play reaches: no credit is made before it plus the play it is for.</summary>
    public long PlayClock { get; init; }
}

/// <summary>One credit accepted into a group: it gets its own ledger row, and its replay's credit row is settled.</summary>
internal readonly record struct CreditEntry(long PlayerId, long Amount, long At, long CreditId);

/// <summary>
/// Credits written a group at a time: the players' rows are locked in one statement, the replay credits still waiting
/// in another, and each player's row, the ledger rows, the score statistic and the replay credits are written in one
/// statement each, whatever the size of the group, and the board's counts in one more. The rows
/// travel as one array parameter per column on PostgreSQL and as one JSON text per row set on SQLite (whose
/// per-parameter cost grows with the number of parameters), so the texts are fixed and carry no values.
/// Plain ADO.NET keeps the per-group cost low.
/// </summary>
internal static class CreditRows
{
    private const string Columns = "id, pt, lifetime_credited, credit_allowance, credit_checked_at, created_at, last_verified_level, play_clock";
    private const int LockSlot = 0;
    private const int WriteSlot = 1;
    private const int WaitingSlot = 2;

    /// <summary>
    /// The SQLite writer connection's own commands: their texts never change, so each is prepared once and every
    /// group only binds its parameters again. They go with the connection when it closes.
    /// </summary>
    private static readonly ConditionalWeakTable<DbConnection, DbCommand?[]> Kept = new();

    /// <summary>Locks the players' rows (in id order, so two groups never wait on each other in a circle) and reads them.</summary>
    public static async Task<Dictionary<long, CreditAccount>> LockAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect,
        IReadOnlyList<long> playerIds)
    {
        await using var lease = Command(connection, transaction, dialect, LockSlot);
        var command = lease.Command;
        if (dialect.TakesArrays)
        {
            Bind(command, "ids", playerIds.ToArray());
            command.CommandText = LockByArray;
        }
        else
        {
            Bind(command, "ids", JsonSerializer.Serialize(playerIds));
            command.CommandText = LockByJson;
        }
        var accounts = new Dictionary<long, CreditAccount>(playerIds.Count);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            var account = new CreditAccount
            {
                Id = reader.GetInt64(0),
                Pt = reader.GetInt64(1),
                LifetimeCredited = reader.GetInt64(2),
                CreditAllowance = reader.GetDouble(3),
                CreditCheckedAt = reader.GetInt64(4),
                CreatedAt = reader.GetInt64(5),
                LastVerifiedLevel = reader.GetInt32(6),
                PlayClock = reader.GetInt64(7),
            };
            accounts.Add(account.Id, account);
        }
        return accounts;
    }

    /// <summary>
    /// Of the replay credits <paramref name="creditIds"/>, the ones still waiting, held until the transaction ends: a
    /// credit another server settled in the meantime is not credited again.
    /// </summary>
    public static async Task<HashSet<long>> LockWaitingAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect,
        IReadOnlyList<long> creditIds)
    {
        await using var lease = Command(connection, transaction, dialect, WaitingSlot);
        var command = lease.Command;
        if (dialect.TakesArrays)
        {
            Bind(command, "ids", creditIds.ToArray());
            command.CommandText = WaitingByArray;
        }
        else
        {
            Bind(command, "ids", JsonSerializer.Serialize(creditIds));
            command.CommandText = WaitingByJson;
        }
        var waiting = new HashSet<long>();
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
            waiting.Add(reader.GetInt64(0));
        return waiting;
    }

    /// <summary>
    /// Writes a group: <paramref name="accounts"/> are the players' rows after all their credits, <paramref name="entries"/>
    /// the credits one by one, whose replay credits become verified. The score statistic of each player is raised to
    /// their lifetime sats earned.
    /// </summary>
    public static async Task WriteAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect,
        IReadOnlyList<CreditAccount> accounts, IReadOnlyList<CreditEntry> entries, string reason, string scoreStatistic)
    {
        var scores = await LeaderboardIndex.EntriesAsync(connection, transaction, dialect, scoreStatistic, accounts.Select(a => a.Id).ToList())
            .ConfigureAwait(false);
        await WriteRowsAsync(connection, transaction, dialect, accounts, entries, reason, scoreStatistic).ConfigureAwait(false);
        // The entries the statistic's upsert raised, as it raised them: to the score, reached at the account's check.
        var raised = accounts
            .Where(a => !scores.TryGetValue(a.Id, out var held) || Score(a) > held.Value)
            .Select(a => (scores.TryGetValue(a.Id, out var held) ? held : (BoardKey?)null, new BoardKey(Score(a), a.CreditCheckedAt, a.Id)));
        await LeaderboardIndex.MoveAsync(connection, transaction, scoreStatistic, raised).ConfigureAwait(false);
    }

    private static async Task WriteRowsAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect,
        IReadOnlyList<CreditAccount> accounts, IReadOnlyList<CreditEntry> entries, string reason, string scoreStatistic)
    {
        await using var lease = Command(connection, transaction, dialect, WriteSlot);
        var command = lease.Command;
        Bind(command, "reason", reason);
        Bind(command, "score", scoreStatistic);
        if (dialect.TakesArrays)
        {
            BindArrays(command, accounts, entries);
            command.CommandText = WriteByArrays;
        }
        else
        {
            BindJson(command, accounts, entries);
            command.CommandText = WriteByJson;
        }
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private static readonly string LockByArray = $"SELECT {Columns} FROM players WHERE id = ANY(@ids) ORDER BY id{SqlDialect.Postgres.LockRow}";

    private static readonly string LockByJson =
        $"SELECT {Columns} FROM players WHERE id IN (SELECT value FROM json_each(@ids)) ORDER BY id{SqlDialect.Sqlite.LockRow}";

    private static readonly string WaitingByArray =
        $"SELECT id FROM replay_credits WHERE id = ANY(@ids) AND state = 'pending' ORDER BY id{SqlDialect.Postgres.LockRow}";

    private static readonly string WaitingByJson =
        $"SELECT id FROM replay_credits WHERE id IN (SELECT value FROM json_each(@ids)) AND state = 'pending' ORDER BY id{SqlDialect.Sqlite.LockRow}";

    // The three row sources as unnest over array parameters.
    private static readonly string WriteByArrays = WriteText(
        "SELECT * FROM unnest(@ids, @pts, @lifetimes, @allowances, @checks, @levels, @clocks) AS r (id, pt, lifetime, allowance, checked, level, clock)",
        "SELECT * FROM unnest(@ids, @scores, @checks) AS r (id, value, reached)",
        "SELECT * FROM unnest(@players, @amounts, @times, @credits) AS r (player, amount, at, credit)");

    // The three row sources as json_each over JSON arrays of rows.
    private static readonly string WriteByJson = WriteText(
        $"SELECT {Fields(("id", 0), ("pt", 1), ("lifetime", 2), ("allowance", 3), ("checked", 4), ("level", 6), ("clock", 7))} FROM json_each(@accounts)",
        $"SELECT {Fields(("id", 0), ("value", 5), ("reached", 4))} FROM json_each(@accounts)",
        $"SELECT {Fields(("player", 0), ("amount", 1), ("at", 2), ("credit", 3))} FROM json_each(@entries)");

    private static string WriteText(string accountRows, string statisticRows, string ledgerRows) => $"""
        UPDATE players SET pt = v.pt, lifetime_credited = v.lifetime, credit_allowance = v.allowance, credit_checked_at = v.checked,
            last_verified_level = v.level, play_clock = v.clock
        FROM ({accountRows}) AS v WHERE players.id = v.id;
        INSERT INTO ledger (player_id, currency, delta, reason, created_at) SELECT e.player, 'PT', e.amount, @reason, e.at FROM ({ledgerRows}) AS e;
        INSERT INTO statistics (player_id, name, value, reached_at) SELECT s.id, @score, s.value, s.reached FROM ({statisticRows}) AS s
        WHERE true {StatisticRows.KeepHighestSql};
        UPDATE replay_credits SET state = 'verified', settled_at = e.at, lease_owner = NULL, lease_until = 0
        FROM ({ledgerRows}) AS e WHERE replay_credits.id = e.credit;
        """;

    private static void BindArrays(DbCommand command, IReadOnlyList<CreditAccount> accounts, IReadOnlyList<CreditEntry> entries)
    {
        Bind(command, "ids", accounts.Select(a => a.Id).ToArray());
        Bind(command, "pts", accounts.Select(a => a.Pt).ToArray());
        Bind(command, "lifetimes", accounts.Select(a => a.LifetimeCredited).ToArray());
        Bind(command, "allowances", accounts.Select(a => a.CreditAllowance).ToArray());
        Bind(command, "checks", accounts.Select(a => a.CreditCheckedAt).ToArray());
        Bind(command, "levels", accounts.Select(a => a.LastVerifiedLevel).ToArray());
        Bind(command, "clocks", accounts.Select(a => a.PlayClock).ToArray());
        Bind(command, "scores", accounts.Select(Score).ToArray());
        Bind(command, "players", entries.Select(e => e.PlayerId).ToArray());
        Bind(command, "amounts", entries.Select(e => e.Amount).ToArray());
        Bind(command, "times", entries.Select(e => e.At).ToArray());
        Bind(command, "credits", entries.Select(e => e.CreditId).ToArray());
    }

    /// <summary>
    /// The rows as JSON arrays. Numbers are written in their shortest form that reads back as the same double, so the
    /// allowance is stored exactly as computed.
    /// </summary>
    private static void BindJson(DbCommand command, IReadOnlyList<CreditAccount> accounts, IReadOnlyList<CreditEntry> entries)
    {
        Bind(command, "accounts", JsonSerializer.Serialize(accounts.Select(a =>
            new object[] { a.Id, a.Pt, a.LifetimeCredited, a.CreditAllowance, a.CreditCheckedAt, Score(a), a.LastVerifiedLevel, a.PlayClock })));
        Bind(command, "entries", JsonSerializer.Serialize(entries.Select(e => new[] { e.PlayerId, e.Amount, e.At, e.CreditId })));
    }

    /// <summary>Names elements of each JSON row by their position.</summary>
    private static string Fields(params (string Name, int Position)[] fields) =>
        string.Join(", ", fields.Select(f => $"json_extract(value, '$[{f.Position}]') AS {f.Name}"));

    /// <summary>The score statistic holds the lifetime sats earned, as far as a statistic value reaches.</summary>
    private static long Score(CreditAccount account) => Math.Min(int.MaxValue, account.LifetimeCredited);

    /// <summary>
    /// A command with no parameters yet for the text of <paramref name="slot"/>: on SQLite the connection's kept one,
    /// whose text the caller sets again to the same fixed string (which keeps it prepared); elsewhere a new one, disposed with the lease.
    /// </summary>
    private static CommandLease Command(DbConnection connection, DbTransaction transaction, SqlDialect dialect, int slot)
    {
        if (dialect.TakesArrays)
        {
            var fresh = connection.CreateCommand();
            fresh.Transaction = transaction;
            return new CommandLease(fresh, Owned: true);
        }
        var kept = Kept.GetValue(connection, _ => new DbCommand?[3]);
        var command = kept[slot] ??= connection.CreateCommand();
        command.Transaction = transaction;
        command.Parameters.Clear();
        return new CommandLease(command, Owned: false);
    }

    private readonly record struct CommandLease(DbCommand Command, bool Owned) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Owned ? Command.DisposeAsync() : ValueTask.CompletedTask;
    }

    /// <summary>Adds the parameter <c>@name</c>, which the fixed texts name.</summary>
    private static void Bind(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@" + name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
