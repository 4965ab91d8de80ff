using System.CommandLine;
using ServerHosting;
using WalletService.Floats;

namespace WalletService.Hosting;

/// <summary>
/// The program's command line: with no command it serves; <c>fund --client ID --sats N</c> adds to a client's float.
/// Every other argument is a setting (--Wallet:Name=value, --urls=...), read after appsettings.json and the environment.
/// </summary>
public static class WalletCommandLine
{
    public static Task<int> RunAsync(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var root = new RootCommand("The Rope Delivery wallet service: accounts, the wallet login and the payments API.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        root.SetAction((parse, _) => WithSettingsAsync(parse, error, options => ServeAsync(options, error)));

        var client = new Option<string>("--client") { Description = "the registered client's id", Required = true };
        var sats = new Option<long>("--sats") { Description = "the sats to add to its float", Required = true };
        var fund = new Command("fund", "Adds sats to a registered client's float in the store the settings name, then prints the float.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        fund.Options.Add(client);
        fund.Options.Add(sats);
        fund.SetAction((parse, cancellationToken) =>
            WithSettingsAsync(parse, error, options => FundCommand.RunAsync(options, parse.GetRequiredValue(client), parse.GetValue(sats), output, error, cancellationToken)));
        root.Subcommands.Add(fund);

        // The server stops itself on Ctrl+C and SIGTERM.
        return root.Parse(args).InvokeAsync(new InvocationConfiguration { Output = output, Error = error, ProcessTerminationTimeout = null });
    }

    private static async Task<int> ServeAsync(WalletOptions options, TextWriter error)
    {
        RunningWallet server;
        try
        {
            server = await WalletHost.StartAsync(options).ConfigureAwait(false);
        }
        catch (ArgumentException e)
        {
            await error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 2;
        }
        return await StandaloneServer.ServeAsync(server, server.BaseAddress).ConfigureAwait(false);
    }

    /// <summary>Reads the settings from the arguments no command took; a malformed one ends the run with its message.</summary>
    private static async Task<int> WithSettingsAsync(ParseResult parse, TextWriter error, Func<WalletOptions, Task<int>> run)
    {
        WalletOptions options;
        try
        {
            options = WalletOptions.FromConfiguration(StandaloneServer.Configuration([.. parse.UnmatchedTokens]));
        }
        catch (ArgumentException e)
        {
            await error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 2;
        }
        return await run(options).ConfigureAwait(false);
    }
}
