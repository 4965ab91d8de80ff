using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The bare program: a 540x960 window with the game's window flags, drawing QUADS rectangles, GLYPHS characters of
// text and a mesh of about TRIANGLES triangles every frame at the display's refresh (raylib's own pacing), still or
// moving. It prints its first frame's time from the process start and, once a second, its frames so far, in the
// game's own formats, so the window benchmark reads both programs alike.
//   Window.Peer [--moving] [--msaa] [--quads N] [--glyphs N] [--triangles N]
var moving = args.Contains("--moving");
var quads = Number("--quads", 1076);
var glyphs = Number("--glyphs", 450);
var triangles = Number("--triangles", 0);

var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
if (args.Contains("--msaa")) flags |= ConfigFlags.Msaa4xHint;
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(flags);
RL.InitWindow(540, 960, "peer");
var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
RL.SetTargetFPS(refresh > 0 ? refresh : 60);

// Lines of text as long as the window takes, GLYPHS characters in all.
var lines = new List<string>();
for (var left = glyphs; left > 0; left -= 40) lines.Add(new string('a', Math.Min(40, left)).Replace("aaaa", "Sats"));
var side = Math.Max(2, (int)MathF.Sqrt(triangles / 2f));
var model = triangles > 0 ? RL.LoadModelFromMesh(RL.GenMeshSphere(1f, side, side)) : default;
var camera = new Camera3D(new Vector3(0f, 0f, 6f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
var nextReport = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
long frame = 0;
while (!RL.WindowShouldClose())
{
    var shift = moving ? (int)(frame % 60) : 0;
    RL.BeginDrawing();
    RL.ClearBackground(new Color(30, 40, 70, 255));
    if (triangles > 0)
    {
        RL.BeginMode3D(camera);
        RL.DrawModel(model, new Vector3(shift / 60f, 0f, 0f), 1f, Color.Orange);
        RL.EndMode3D();
    }
    for (var i = 0; i < quads; i++)
    {
        var x = (i * 37 + shift) % 500;
        var y = (i * 53) % 920;
        RL.DrawRectangle(x, y, 40, 24, new Color((byte)(i * 7), (byte)(i * 13), (byte)(200 - i % 100), (byte)255));
    }
    for (var i = 0; i < lines.Count; i++) RL.DrawText(lines[i], 20 + shift, 40 + i * 30, 20, Color.White);
    RL.EndDrawing();
    frame++;
    if (frame == 1)
        Console.WriteLine($"startup: first frame after {(DateTime.UtcNow - started).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture)} ms");
    if (Stopwatch.GetTimestamp() >= nextReport)
    {
        nextReport += Stopwatch.Frequency;
        Console.WriteLine($"frames: {frame} drawn, 0 kept");
    }
}
if (triangles > 0) RL.UnloadModel(model);
RL.CloseWindow();
return 0;

int Number(string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : fallback;
}
