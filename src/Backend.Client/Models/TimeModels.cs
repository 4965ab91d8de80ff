namespace Backend.Client.Models;

/// <summary>The network time: <see cref="Datetime"/> is the current time in ISO 8601 with its UTC offset.</summary>
public sealed record NetworkTimeReply
{
    public string Datetime { get; init; } = "";
}
