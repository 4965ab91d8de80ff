namespace RopeDelivery;

/// <summary>
/// What a level attempt starts from: the ticket it is played under (a local one when the server handed out none),
/// the level and what its spawn drew, and what the level before left behind.
/// </summary>
public readonly record struct AttemptStart(
    string AttemptId,
    int Seed,
    int Level,
    int Template,
    int BoxModel,
    int ObstaclePattern,
    int PreviousBoxModel,
    bool IntroSkipped)
{
    /// <summary>The attempt id of a level played without a ticket from the server: its win cannot be credited.</summary>
    public const string LocalAttempt = "local";

    public bool HasTicket => AttemptId != LocalAttempt;
}
