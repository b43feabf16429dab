
/*
 * Checks the two ways GraphicsProbe detects software rendering: by the renderer's name, and by an
 * environment setting.
 */
namespace Boxwise.Desktop.Tests;

public sealed class GraphicsProbeTests
{
    /// <summary>
    /// The AMD name contains "LLVM" yet is hardware, so that word alone must not decide; an
    /// unknown, null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void The_renderer_name_tells_software_from_hardware(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsProbe.IsSoftware(renderer));

    /// <summary>
    /// The lambda replaces the environment lookup and answers null for other names, so the
    /// process's real variables stay untouched.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    public void Asking_mesa_for_software_is_seen_before_the_window_opens(string? value, bool forced) =>
        Assert.Equal(forced, GraphicsProbe.SoftwareForced(name => name == "LIBGL_ALWAYS_SOFTWARE" ? value : null));
}
