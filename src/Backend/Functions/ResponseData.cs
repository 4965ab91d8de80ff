namespace Backend.Functions;

/// <summary>The value every function returns: who answered, whether it succeeded, and a decimal value or a message.</summary>
public sealed record ResponseData(string Type, bool Success, string Data);
