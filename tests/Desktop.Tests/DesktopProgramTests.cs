/*
 * Starts the showcase program in a 540×960 or other sized window, takes a screenshot and judges it
 * by the share of pixels of a given colour in small areas. CanvasViewport.Fit turns layout points
 * into window pixels, so the areas follow the layout. Runs without input end after a number of
 * frames; runs with input wait for the lines the program prints before the next xdotool step, then
 * ask for the screenshot by command. Tests are skipped when the display, the built program or,
 * where needed, xdotool is missing.
 */
using System.Numerics;
using Engine;
using Game.Desktop.Showcase;

namespace Desktop.Tests;

/// <summary>
/// Runs the real desktop program on an X display (Xvfb with software OpenGL), drives it with xdotool
/// like a player, and checks the pixels of the screenshots it writes.
/// </summary>
public sealed class DesktopProgramTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own VirtualDisplay
    /// and folder.
    /// </summary>
    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-desktop-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void A_click_and_typing_show_in_the_screenshot_over_the_drawn_scene()
    {
        var display = RequireDisplay();
        Skip.If(ProgramRunner.FindOnPath("xdotool") is null, "xdotool is not installed.");
        var window = CanvasViewport.Fit(ShowcaseLayout.ReferenceResolution, 0f, true, 540, 960);
        var field = window.CanvasToWindow(ShowcaseLayout.NameFieldCentre);
        // A point 130 canvas units in from the field's left edge, where the text begins.
        var fieldTextArea = window.CanvasToWindow(ShowcaseLayout.NameFieldCentre - new Vector2(ShowcaseLayout.NameFieldSize.X / 2 - 130f, 0f));
        var button = window.CanvasToWindow(ShowcaseLayout.DeliverButtonCentre);
        // A point 110 units in from the button's left edge, clear of the label, so brightness
        // compares bare face with bare face.
        var buttonFace = window.CanvasToWindow(ShowcaseLayout.DeliverButtonCentre - new Vector2(ShowcaseLayout.DeliverButtonSize.X / 2 - 110f, 0f));
        var scene = window.CanvasToWindow(ShowcaseLayout.OpenSceneCentre);

        // A run without input gives the baseline for both the ink and the button comparison.
        var untouched = Screenshot("untouched.png", "--frames", "30");

        var touchedPath = Path.Combine(_folder, "touched.png");
        using (var program = ProgramRunner.Start(display, _folder, "--report-input", "--screenshot-on-command", "--screenshot", touchedPath))
        {
            var id = ClickWhenReady(program, display, field);
            ProgramRunner.XDoTool(display, "type", "--delay", "80", "Ada");
            // The last letter of "Ada" has been seen, so the whole name is in the field before the
            // pointer moves on.
            program.WaitForLine("input: typed a", RunLimit);
            // Held down while the screenshot is taken, so the button shows its pressed look.
            ProgramRunner.XDoTool(display, "mousemove", "--window", id, Px(button.X), Px(button.Y), "mousedown", "1");
            try
            {
                // The first press was the click on the field; the second is the button's. Asking
                // for the screenshot earlier could catch the button at rest.
                program.WaitForLine("input: press", RunLimit, count: 2);
                program.Send("screenshot");
                Assert.True(program.WaitForExit(RunLimit) == 0, program.Output);
            }
            finally
            {
                // The pressed button belongs to the display, not to the program, so it must be
                // released even when a wait or an assertion fails.
                ProgramRunner.XDoTool(display, "mouseup", "1");
            }
        }
        var touched = Picture.Load(touchedPath);

        Assert.Equal((540, 960), (touched.Width, touched.Height));
        Assert.True(touched.DistinctColours() > 500, "The frame is nearly blank.");

        // Typed text: dark ink where only the light placeholder was.
        var inkBefore = untouched.Share(fieldTextArea, new Vector2(130, 36), IsInk);
        // The same area is measured in both pictures, so the rise in ink can only come from what
        // changed between the two runs.
        var inkAfter = touched.Share(fieldTextArea, new Vector2(130, 36), IsInk);
        Assert.True(inkBefore < 0.003, $"ink before typing: {inkBefore:P1}");
        Assert.True(inkAfter > 0.015, $"ink after typing: {inkAfter:P1}");

        // The held button is darker than at rest.
        var restBrightness = untouched.Brightness(buttonFace, new Vector2(40, 36));
        var pressedBrightness = touched.Brightness(buttonFace, new Vector2(40, 36));
        // The held face must lose more than 15% of its brightness: a face at 200 at rest must fall
        // below 170.
        Assert.True(pressedBrightness < restBrightness * 0.85, $"button at rest {restBrightness:F0}, pressed {pressedBrightness:F0}");

        // The 3D scene fills the space between the controls: sky above, ground and objects below.
        foreach (var picture in new[] { untouched, touched })
        {
            var sky = picture.Share(scene, new Vector2(500, 200), IsSky);
            // Both bounds matter: under 10% means the sky is missing or covered, over 90% means
            // nothing stands in front of it.
            Assert.True(sky is > 0.1 and < 0.9, $"sky covers {sky:P0} of the open scene");
        }
    }

    [SkippableFact]
    public void A_name_wider_than_its_field_is_clipped_to_the_box_with_its_end_and_caret_in_view()
    {
        var display = RequireDisplay();
        Skip.If(ProgramRunner.FindOnPath("xdotool") is null, "xdotool is not installed.");
        var window = CanvasViewport.Fit(ShowcaseLayout.ReferenceResolution, 0f, true, 540, 960);
        var centre = ShowcaseLayout.NameFieldCentre;
        var halfWidth = ShowcaseLayout.NameFieldSize.X / 2;
        var field = window.CanvasToWindow(centre);
        // Between the field's right edge and the card's: only card white may show there.
        var besideField = window.CanvasToWindow(centre + new Vector2(halfWidth + 35f, 0f));
        // 80 units inside the right edge, where the last letters show only if the text has
        // scrolled along with the caret.
        var fieldEnd = window.CanvasToWindow(centre + new Vector2(halfWidth - 80f, 0f));

        var path = Path.Combine(_folder, "long-name.png");
        using (var program = ProgramRunner.Start(display, _folder, "--report-input", "--screenshot-on-command", "--screenshot", path))
        {
            ClickWhenReady(program, display, field);
            ProgramRunner.XDoTool(display, "type", "--delay", "60", new string('W', 18));
            // Each typed letter prints its own line, so all 18 must be counted before the picture
            // is taken.
            program.WaitForLine("input: typed W", RunLimit, count: 18);
            program.Send("screenshot");
            Assert.True(program.WaitForExit(RunLimit) == 0, program.Output);
        }
        var picture = Picture.Load(path);

        var spilled = picture.Share(besideField, new Vector2(20, 30), IsInk);
        var shownAtEnd = picture.Share(fieldEnd, new Vector2(60, 30), IsInk);
        Assert.True(spilled < 0.003, $"ink beside the field: {spilled:P1}");
        // Ink here rules out a field that stays clean outside only because it shows no text at its
        // end.
        Assert.True(shownAtEnd > 0.05, $"ink at the field's end: {shownAtEnd:P1}");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1000, 700)]
    public void The_screenshot_has_the_window_size_and_the_scene_shows_beside_a_letterboxed_canvas(int width, int height)
    {
        // Called for its skips alone; it must come before Screenshot, which uses the display name
        // without checking it.
        RequireDisplay();
        var picture = Screenshot($"size-{width}x{height}.png", "--frames", "20", "--size", $"{width}x{height}");

        Assert.Equal((width, height), (picture.Width, picture.Height));
        var viewport = CanvasViewport.Fit(ShowcaseLayout.ReferenceResolution, 0f, true, width, height);
        // The button's face left of its label.
        var buttonFace = viewport.CanvasToWindow(ShowcaseLayout.DeliverButtonCentre - new Vector2(ShowcaseLayout.DeliverButtonSize.X / 2 - 110f, 0f));
        // The face is looked for where Fit puts it for this window size, so a program that scales
        // its canvas differently fails here.
        Assert.True(picture.Share(buttonFace, new Vector2(10, 10), IsOrange) > 0.8, "the button is not where the canvas puts it");
        if (viewport.Offset.X > 40)
        {
            // Beside the canvas only the scene is drawn: sky at the top of the bar.
            var bar = new Vector2(viewport.Offset.X / 2, height * 0.2f);
            // A bar wider than 40 pixels puts its middle more than 20 pixels from the window's
            // edge, leaving room for the sample.
            Assert.True(picture.Share(bar, new Vector2(20, 20), IsSky) > 0.8, "the letterbox bar does not show the scene");
        }
    }

    private string RequireDisplay()
    {
        Skip.If(_display.Name is null, "No X display and no Xvfb to make one.");
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        return _display.Name!;
    }

    private Picture Screenshot(string name, params string[] arguments)
    {
        var path = Path.Combine(_folder, name);
        using var program = ProgramRunner.Start(_display.Name!, _folder, [.. arguments, "--screenshot", path]);
        // The program ends by itself once its frames are drawn; on another exit code its output
        // becomes the failure message.
        Assert.True(program.WaitForExit(RunLimit) == 0, program.Output);
        return Picture.Load(path);
    }

    /// <summary>Waits for the program's window and its "ready" line, then clicks at <paramref name="point"/>; answers the window's id.</summary>
    private static string ClickWhenReady(ProgramRunner.RunningProgram program, string display, Vector2 point)
    {
        // With --sync, xdotool waits until a visible window matches. It may print several ids, one
        // a line, and the first is used.
        var id = ProgramRunner.XDoTool(display, "search", "--sync", "--onlyvisible", "--name", "Rope Delivery").Split('\n')[0].Trim();
        program.WaitForLine("ready", RunLimit);
        // raylib reads the button state once a frame, so the press is held until the program has seen it.
        ProgramRunner.XDoTool(display, "mousemove", "--window", id, Px(point.X), Px(point.Y), "mousedown", "1");
        program.WaitForLine("input: press", RunLimit);
        ProgramRunner.XDoTool(display, "mouseup", "1");
        // Waiting for the release keeps it from running into the next press or typing.
        program.WaitForLine("input: release", RunLimit);
        return id;
    }

    /// <summary>
    /// xdotool takes whole pixels, written here the same way under any culture.
    /// </summary>
    private static string Px(float value) => ((int)MathF.Round(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// All three channels must be low, so white card and light placeholder pixels do not count.
    /// </summary>
    private static bool IsInk(Raylib_cs.Color c) => c.R < 100 && c.G < 100 && c.B < 110;

    private static bool IsOrange(Raylib_cs.Color c) => c.R > 200 && c.G is > 100 and < 180 && c.B < 90;

    // The showcase's sky colour (0.56, 0.76, 0.93).
    private static bool IsSky(Raylib_cs.Color c) => Math.Abs(c.R - 143) < 14 && Math.Abs(c.G - 194) < 14 && Math.Abs(c.B - 237) < 14;
}
