namespace Engine.Tests.Platform;

/// <summary>A program other than any shipped one, so the engine is seen to take every name it uses from its program.</summary>
internal static class TestIdentity
{
    public static ApplicationIdentity Kite { get; } = WithPrefix("KITE_");

    /// <summary>An identity whose environment variables no other test (and no machine) sets.</summary>
    public static ApplicationIdentity WithOwnVariables() => WithPrefix("KITE_" + Guid.NewGuid().ToString("N").ToUpperInvariant() + "_");

    private static ApplicationIdentity WithPrefix(string prefix) => new("Kite & Co", "org.example.kite", "kite-run", prefix);
}
