/*
 * Covers the two ways GlRenderer tells software rendering: by a renderer's name, and by a guess
 * from environment variables and device files. The guess takes both lookups as functions, so these
 * tests pass in made-up answers and need no GPU and no change to the real environment.
 */
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>Which renderers count as software, and the guess made before the window opens.</summary>
public sealed class GlRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI swrast", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 19.1.7, DRM 3.57)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void A_renderer_is_software_by_its_name(string name, bool software) => Assert.Equal(software, GlRenderer.IsSoftware(name));

    // LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER, the GPU device present -> software guessed
    [Theory]
    [InlineData("1", null, true, true)]
    [InlineData("true", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    [InlineData(null, null, true, false)]
    public void Software_is_guessed_from_the_environment_and_the_devices(string? forced, string? driver, bool device, bool software)
    {
        // Any other variable reads as unset, so the machine's own environment cannot sway a row. A
        // row with "0" has the variable set and still expects no software guess.
        string? Environment(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => forced,
            "GALLIUM_DRIVER" => driver,
            _ => null,
        };
        Assert.Equal(software, GlRenderer.LikelySoftware(Environment, _ => device));
    }

    [SkippableFact]
    public void Without_a_gpu_device_on_linux_the_renderer_is_guessed_software()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The device files are Linux's.");
        // With both variables unset, the absent device alone has to decide the guess.
        Assert.True(GlRenderer.LikelySoftware(_ => null, _ => false));
    }
}
