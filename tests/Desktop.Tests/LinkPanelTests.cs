using System.Numerics;
using Engine.Raylib;
using Game.Desktop;
using static Desktop.Tests.WindowSteps;

namespace Desktop.Tests;

/// <summary>
/// WITHDRAW on a machine without a working browser: the game runs with a PATH whose only xdg-open is missing or
/// fails, and the wallet login it cannot open comes up in the link panel, to be copied. On the way, Enter in the
/// name dialog saves the name.
/// </summary>
public sealed class LinkPanelTests : IDisposable
{
    // Canvas points (1080×1920, origin at the centre, y up) of the controls pressed, from the builders' layouts.
    private static readonly Vector2 EarnSatsGo = new(0f, -415f);
    private static readonly Vector2 NameField = new(0f, 60f);
    private static readonly Vector2 HeaderWithdraw = new(-420f, 770f);
    private static readonly Vector2 WithdrawButton = new(0f, -575f);
    // Left of the COPY label, on the button face.
    private static readonly Vector2 CopyButtonFace = new(-200f, -395f);

    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-link-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableTheory]
    [InlineData("missing")]
    [InlineData("exit 3")]
    public void Withdraw_without_a_browser_shows_the_wallet_login_in_the_link_panel(string opener)
    {
        RequireWindow(_display);
        var display = _display.Name!;
        var bin = Directory.CreateDirectory(Path.Combine(_folder, "bin")).FullName;
        if (opener != "missing" && !OperatingSystem.IsWindows())
        {
            var script = Path.Combine(bin, "xdg-open");
            File.WriteAllText(script, "#!/bin/sh\n" + opener + "\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var shot = Path.Combine(_folder, "shot.png");
        using var game = ProgramRunner.StartGame(display, _folder, new Dictionary<string, string> { ["PATH"] = bin },
            "--report-startup", "--report-screens", "--frames", "1000000", "--screenshot", shot);
        WaitFor(game, StartupReport.Prefix + StartupReport.Interactive, _ => true);

        WaitFor(game, ScreenReport.PanelsPrefix, line => line.Contains("UserNamePanel", StringComparison.Ordinal));
        ClickUntil(display, game, EarnSatsGo, ScreenReport.PanelsPrefix, line => !line.Contains("EarnSatPanel", StringComparison.Ordinal));
        Click(display, NameField);
        ProgramRunner.XDoTool(display, "type", "--delay", "100", "Ada");
        ProgramRunner.XDoTool(display, "key", "--delay", "300", "Return");
        WaitFor(game, ScreenReport.PanelsPrefix, line => line == ScreenReport.PanelsPrefix);

        ClickUntil(display, game, HeaderWithdraw, ScreenReport.PanelsPrefix, line => line.Contains("WithdrawPanel", StringComparison.Ordinal));
        ClickUntil(display, game, WithdrawButton, ScreenReport.PanelsPrefix, line => line.EndsWith("LinkPanel", StringComparison.Ordinal));

        var panel = Screenshot(display, game, shot);
        Assert.True(panel.Share(Window.CanvasToWindow(CopyButtonFace), new Vector2(6, 6), IsAccent) > 0.8, "the link panel's COPY button is not there");
    }

    // The accent colour of the main buttons (247, 147, 26).
    private static bool IsAccent(Raylib_cs.Color c) => Math.Abs(c.R - 247) < 20 && Math.Abs(c.G - 147) < 20 && Math.Abs(c.B - 26) < 20;
}
