using Engine;
using Replays;

namespace RopeDelivery;

/// <summary>
/// The attempt tickets the player holds unused, oldest first, kept in the preferences so that a game that cannot reach
/// the server still has some. The server hands out a few at a time ("getAttempts", which answers every ticket it counts
/// unused); the game asks after the login, whenever fewer than <see cref="RefillBelow"/> remain and when a credit has
/// landed. A ticket is handed out once: an answer leaves out the tickets of the credits waiting in the outbox and the
/// ticket handed out last, whose level may still be in play, so no two attempts carry the same ticket. A ticket handed
/// out for a level that was then lost is still unused on the server and may come back in a later answer; it is then
/// handed out again, for one attempt again.
/// </summary>
public sealed class AttemptTickets
{
    public const string PreferencesKey = "attemptTickets";
    public const int RefillBelow = 4;

    /// <summary>More than the server hands out at once: an answer beyond it is cut, oldest kept.</summary>
    public const int MaxKept = 16;

    private readonly Func<IEnumerable<string>> m_Waiting;
    private readonly List<AttemptTicket> m_Unused;
    private string m_LastTaken = string.Empty;
    private bool m_Asking;

    /// <param name="waitingCredits">The tickets of the credits not yet answered by the server.</param>
    public AttemptTickets(Func<IEnumerable<string>> waitingCredits)
    {
        m_Waiting = waitingCredits;
        m_Unused = Read(Preferences.GetString(PreferencesKey), out _) ?? [];
    }

    public int Count => m_Unused.Count;

    /// <summary>True while an ask for tickets is on its way to the server.</summary>
    public bool Asking => m_Asking;

    /// <summary>Hands out the oldest unused ticket and forgets it; false when none is left. Asks for more when few remain.</summary>
    public bool TryTake(out AttemptTicket ticket)
    {
        var found = m_Unused.Count > 0;
        ticket = found ? m_Unused[0] : default;
        if (found)
        {
            m_Unused.RemoveAt(0);
            m_LastTaken = ticket.Id;
            Save();
        }
        RefillIfLow();
        return found;
    }

    /// <summary>Asks the server when fewer than <see cref="RefillBelow"/> remain.</summary>
    public void RefillIfLow()
    {
        if (m_Unused.Count < RefillBelow) Refill();
    }

    /// <summary>Asks the server for the tickets it counts unused, unless an ask is on its way or the game is not logged in.</summary>
    public void Refill()
    {
        var client = BackendSettings.Client;
        if (m_Asking || !client.IsLoggedIn) return;
        m_Asking = true;
        client.ExecuteFunction(new ExecuteFunctionRequest { FunctionName = BackendVocabulary.GetAttempts }, OnAnswer, OnFailure);
    }

    private void OnAnswer(ExecuteFunctionResult result)
    {
        m_Asking = false;
        var reply = ResponseData.Read(result.FunctionResultJson);
        var problem = reply.data;
        if (!reply.success || reply.type != BackendVocabulary.GetAttempts || Read(reply.data, out problem) is not { } answered)
        {
            Log.Warning($"The attempt tickets could not be read from the server's answer ({problem}); the {m_Unused.Count} kept stay.");
            return;
        }
        var held = new HashSet<string>(m_Waiting(), StringComparer.Ordinal) { m_LastTaken };
        m_Unused.Clear();
        m_Unused.AddRange(answered.Where(ticket => !held.Contains(ticket.Id)).Take(MaxKept));
        Save();
    }

    private void OnFailure(BackendError error)
    {
        m_Asking = false;
        Log.Warning($"The attempt tickets could not be fetched ({error.GenerateErrorReport()}); the {m_Unused.Count} kept stay.");
    }

    private void Save() => Preferences.SetString(PreferencesKey, JsonRecords.Write(m_Unused.Select(ticket => new Stored { id = ticket.Id, seed = ticket.Seed }).ToList()));

    /// <summary>The tickets of a JSON array of {"id","seed"}, skipping any whose id the server could not have issued; null when it is not one.</summary>
    private static List<AttemptTicket>? Read(string json, out string problem)
    {
        if (!JsonRecords.TryRead<List<Stored?>>(json, out var stored, out problem)) return null;
        return [.. stored.OfType<Stored>().Where(ticket => IsTicketId(ticket.id)).Select(ticket => new AttemptTicket(ticket.id, ticket.seed))];
    }

    // Tickets are URL-safe base64 text, within what a replay can carry.
    private static bool IsTicketId(string? id) =>
        id is { Length: > 0 and <= ReplayLimits.MaxAttemptIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>A ticket as the server sends it and the preferences keep it.</summary>
    private sealed class Stored
    {
        public string id = string.Empty;
        public int seed;
    }
}
