using System.Runtime.InteropServices;

namespace Boxwise.Desktop;

/// <summary>
/// Which rasterizer the window's GL context runs on. Multisampling costs a software rasterizer
/// several times a frame (and a slower window start), while hardware does it nearly for free.
/// </summary>
internal static partial class GraphicsProbe
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software", "gdi generic" };

    /// <summary>Whether the user asked Mesa for software GL before any window exists.</summary>
    public static bool SoftwareForced(Func<string, string?> env) =>
        env("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The current context's GL_RENDERER, or null where it cannot be read.</summary>
    public static string? Renderer()
    {
        try
        {
            var p = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? LinuxGetString(GlRenderer)
                : OperatingSystem.IsWindows() ? WindowsGetString(GlRenderer)
                : IntPtr.Zero;
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr LinuxGetString(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr WindowsGetString(uint name);
}
