using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// What kind of OpenGL renderer draws the window, and its multisampling switch. A software renderer (Mesa's llvmpipe,
/// softpipe or swrast) rasterises on the CPU, where multisampling costs about twice the frame; a hardware one does it
/// almost for free. Whether the window's buffer is multisampled has to be chosen before it opens, so
/// <see cref="LikelySoftware()"/> guesses from the environment (software asked for, or no GPU device at all) and
/// <see cref="Name"/> reads the renderer once the context exists.
/// </summary>
internal static partial class GlRenderer
{
    private const uint GlRendererName = 0x1F01;
    private const uint GlMultisample = 0x809D;
    private const string GlLibrary = "libGL.so.1";

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>True when a renderer by this name rasterises on the CPU.</summary>
    public static bool IsSoftware(string name) =>
        SoftwareNames.Any(software => name.Contains(software, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Before the window opens: true when Mesa is told to draw in software (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER), or on
    /// Linux when there is no GPU device to draw on.
    /// </summary>
    public static bool LikelySoftware(Func<string, string?> environment, Func<string, bool> deviceExists)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { } forced && forced is not ("" or "0" or "false")) return true;
        if (environment("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return true;
        return OperatingSystem.IsLinux() && !deviceExists("/dev/dri/renderD128") && !deviceExists("/dev/nvidia0");
    }

    public static bool LikelySoftware() => LikelySoftware(Environment.GetEnvironmentVariable, Path.Exists);

    /// <summary>The current context's GL_RENDERER, or null where it cannot be read (no context, no libGL).</summary>
    public static string? Name()
    {
        try
        {
            return Marshal.PtrToStringUTF8(GetString(GlRendererName));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Turns multisampled drawing on or off; it shows only where the window's buffer is multisampled.</summary>
    public static void SetMultisampling(bool on)
    {
        try
        {
            if (on) Enable(GlMultisample);
            else Disable(GlMultisample);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libGL there is no switch to turn; the buffer stays as it was made.
        }
    }

    [LibraryImport(GlLibrary, EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    [LibraryImport(GlLibrary, EntryPoint = "glEnable")]
    private static partial void Enable(uint capability);

    [LibraryImport(GlLibrary, EntryPoint = "glDisable")]
    private static partial void Disable(uint capability);
}
