namespace RopeDelivery;

/// <summary>
/// A ticket the server issued for one level attempt: the attempt's recording carries <paramref name="Id"/>, and
/// <paramref name="Seed"/> makes the level's random choices.
/// </summary>
public readonly record struct AttemptTicket(string Id, int Seed);
