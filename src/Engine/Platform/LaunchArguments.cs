namespace Engine;

/// <summary>Finds the address a desktop launch carries on the command line (a link that opened the game).</summary>
public static class LaunchArguments
{
    /// <summary>The first argument that is an absolute address with a scheme ("scheme://..."), or empty.</summary>
    public static string FindUrl(IEnumerable<string> arguments) =>
        arguments.FirstOrDefault(argument =>
            argument.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(argument, UriKind.Absolute, out _)) ?? string.Empty;
}
