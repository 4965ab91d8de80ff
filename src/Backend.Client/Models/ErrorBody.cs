namespace Backend.Client.Models;

/// <summary>The body of every error reply: a stable code and a human-readable text.</summary>
public sealed record ErrorBody
{
    public string Error { get; init; } = "";
    public string ErrorMessage { get; init; } = "";
}
