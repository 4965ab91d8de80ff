/*
 * Damages a SQLite file in one of two ways, runs the server program on it and inspects exit code,
 * error text and the file's bytes. RunServerAsync starts the process and collects its output until
 * it ends or the time limit passes. The snapshot for comparison is taken after the damage and
 * before the run.
 */
using System.Diagnostics;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>The standalone server on a damaged SQLite file: it refuses to start, says why, and leaves the file as it was.</summary>
public sealed class DamagedDatabaseTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    public static TheoryData<string> Damages => ["not a database", "pages overwritten"];

    [Theory, MemberData(nameof(Damages))]
    public async Task The_server_refuses_to_start_and_leaves_the_file_untouched(string damage)
    {
        var path = Stores.NewSqlitePath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (damage == "not a database")
        {
            await File.WriteAllTextAsync(path, "these are not the pages of a database");
        }
        else
        {
            // A backend started and disposed here creates a genuine database; it is stopped before
            // its bytes are read and overwritten.
            await (await TestBackend.StartAsync(Store.Sqlite, o => o with { DatabasePath = path })).DisposeAsync();
            // The noise depends only on the position, so each run damages the file alike: byte
            // 4096 becomes 0, byte 4097 becomes 31.
            var bytes = await File.ReadAllBytesAsync(path);
            // The header page stays; the pages after it (the tables) become noise.
            for (var i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 31);
            await File.WriteAllBytesAsync(path, bytes);
        }
        var before = await File.ReadAllBytesAsync(path);

        var (code, errors) = await RunServerAsync(path);

        Assert.Equal(1, code);
        Assert.Contains("is damaged", errors);
        Assert.Contains(path, errors);
        Assert.Equal(before, await File.ReadAllBytesAsync(path));
        // SQLite keeps its write-ahead log under this suffix, so such a file would show that the
        // database had been opened for writing.
        Assert.False(File.Exists(path + "-wal"), "the server wrote beside the damaged file");
    }

    private static async Task<(int Code, string Errors)> RunServerAsync(string databasePath)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Backend.dll"), "--urls=http://127.0.0.1:0", "--Backend:DatabasePath=" + databasePath })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child blocked on a full pipe would never
        // exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(RunLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the process tree closes the output pipe, which lets the read of the output
            // below finish.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The server neither refused nor stopped: {await output}");
        }
        return (process.ExitCode, await errors);
    }
}
