/*
 * Renders each trailer kind to an MP4 and a PNG poster, and writes a JSON settings asset for the
 * promoted game. One window and one renderer serve the whole run, while Render gives each trailer
 * its own world and its own ffmpeg process. A trailer whose encoder reports failure is counted and
 * the loop goes on; the exit code is 1 if there was one, and 2 for wrong arguments.
 */
using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Raylib_cs;
using Trailers;
using RL = Raylib_cs.Raylib;

// Draws each trailer through the game's own renderer, frame by frame at a fixed step, and pipes the
// frames to ffmpeg, which encodes a small portrait H.264 clip. The poster frame is written beside it.
if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: Trailers CLIP_FOLDER SETTINGS_FOLDER");
    return 2;
}
var output = Path.GetFullPath(args[0]);
var settings = Path.GetFullPath(args[1]);
Directory.CreateDirectory(output);
Directory.CreateDirectory(settings);

RL.SetTraceLogLevel(TraceLogLevel.Warning);
// Raylib reads the multisampling hint when it creates the window, so it has to be set before
// InitWindow.
RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
RL.InitWindow(Trailer.Width, Trailer.Height, "Trailers");
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened (is a display available?).");
    return 1;
}
var failed = 0;
// The block disposes the renderer before CloseWindow takes away the graphics context.
using (var renderer = new RaylibRenderer())
{
    foreach (var kind in Trailer.Kinds)
    {
        if (!Render(kind, renderer, output, settings)) failed++;
    }
}
RL.CloseWindow();
return failed == 0 ? 0 : 1;

static unsafe bool Render(Type kind, RaylibRenderer renderer, string output, string settings)
{
    // Created before Trailer.Build, which builds its canvas in the current world.
    var world = new World(new WorldOptions { ScreenWidth = Trailer.Width, ScreenHeight = Trailer.Height });
    var trailer = Trailer.Build(kind);
    var clip = Path.Combine(output, trailer.Info.ClipName + ".mp4");
    var encode = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardInput = true };
    // Raw video carries no header, so the pixel format, size and rate given here must match the
    // bytes written to the pipe below.
    foreach (var argument in new[]
             {
                 "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Trailer.Width}x{Trailer.Height}",
                 "-r", Trailer.FrameRate.ToString(), "-i", "pipe:0", "-an", "-c:v", "libx264", "-preset", "veryslow", "-crf", "24",
                 "-pix_fmt", "yuv420p", "-profile:v", "main", "-movflags", "+faststart", clip,
             })
        encode.ArgumentList.Add(argument);
    using var ffmpeg = Process.Start(encode)!;
    try
    {
        var frames = (int)(trailer.Info.Seconds * Trailer.FrameRate);
        var pipe = ffmpeg.StandardInput.BaseStream;
        for (var frame = 0; frame < frames; frame++)
        {
            // A fixed step of 1/30 second keeps the clip's speed independent of how long a frame
            // takes to draw and encode.
            world.Update(1f / Trailer.FrameRate);
            RL.BeginDrawing();
            renderer.Draw(world, frame);
            // Raylib batches its draw calls; flushing them here puts the whole frame on screen
            // before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            if (frame == trailer.Info.PosterFrame) RL.ExportImage(image, Path.ChangeExtension(clip, ".png"));
            // One frame is 360 × 640 × 4 = 921,600 bytes.
            pipe.Write(new ReadOnlySpan<byte>(image.Data, Trailer.Width * Trailer.Height * 4));
            // The image lives in native memory, which the garbage collector does not free.
            RL.UnloadImage(image);
            RL.EndDrawing();
            world.EndFrame();
        }
        // End of input tells ffmpeg to finish the file; without it WaitForExit would not return.
        pipe.Close();
        ffmpeg.WaitForExit();
        Console.WriteLine($"{clip}: {new FileInfo(clip).Length / 1024} KB, {frames} frames");
        WriteSettings(trailer, Path.GetFileName(output), settings);
        return ffmpeg.ExitCode == 0;
    }
    finally
    {
        world.Dispose();
    }
}

// The promoted game's settings asset: its store id and the clip, as a path under the resources folder.
static void WriteSettings(Trailer trailer, string clipFolder, string settings)
{
    // The property names become the JSON keys, so renaming one changes the asset's format.
    var asset = new
    {
        type = "AdConfiguration",
        value = new { IOS = false, IOSAppID = "", Android = true, AndroidAppID = trailer.Info.AndroidAppId, VideoClip = $"{clipFolder}/{trailer.Info.ClipName}.mp4" },
    };
    var json = System.Text.Json.JsonSerializer.Serialize(asset, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    File.WriteAllText(Path.Combine(settings, trailer.Info.ClipName + ".asset.json"), json + "\n");
}
