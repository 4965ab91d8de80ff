using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Writes what has been drawn so far this frame to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Call after drawing and before the frame is shown; false (with a message) when the file cannot be written.</summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full)) return true;
            Console.Error.WriteLine($"The screenshot could not be written to {full}.");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
