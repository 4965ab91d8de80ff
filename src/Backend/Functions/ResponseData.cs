using System.Text.Json.Serialization;

namespace Backend.Functions;

/// <summary>What every function returns: who answered, whether it succeeded, and its data.</summary>
public abstract record FunctionReply(string Type, bool Success);

/// <summary>A reply whose data (written after the type and the outcome) is text: a decimal value or a message.</summary>
public sealed record ResponseData(string Type, bool Success, [property: JsonPropertyOrder(1)] string Data) : FunctionReply(Type, Success);

/// <summary>The wallet login's reply: the wallet user's e-mail address and gamer tag as an object.</summary>
public sealed record WalletUserReply(string Type, bool Success, [property: JsonPropertyOrder(1)] WalletUserData Data) : FunctionReply(Type, Success);

public sealed record WalletUserData(string Email, string Gamertag);
