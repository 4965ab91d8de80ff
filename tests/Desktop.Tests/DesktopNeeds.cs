namespace Desktop.Tests;

/// <summary>
/// What a desktop test needs to run at all: under CI (the variable CI set to true) a missing one fails the test, as
/// ./test installs and starts them there; on a developer's machine it skips the test, saying what is missing.
/// </summary>
public static class DesktopNeeds
{
    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static void Require(bool present, string missing)
    {
        if (present) return;
        if (UnderCi) Assert.Fail(missing + " (required under CI)");
        Skip.If(true, missing);
    }

    /// <summary>A display, the built program and xdotool.</summary>
    public static string Window(VirtualDisplay display)
    {
        Require(display.Name is not null, "No X display and no Xvfb to make one.");
        Require(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        Require(ProgramRunner.FindOnPath("xdotool") is not null, "xdotool is not installed.");
        return display.Name!;
    }
}
