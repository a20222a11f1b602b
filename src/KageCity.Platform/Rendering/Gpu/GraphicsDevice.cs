using System.Runtime.InteropServices;

namespace KageCity.Platform.Rendering.Gpu;

/// <summary>
/// What draws the window: a GPU, or a renderer that rasterises on the processor (llvmpipe under Xvfb, softpipe,
/// SwiftShader). A software renderer pays for every sample and every shadow-map texel with processor time, so
/// the quality choices that cost the most are sized to it.
/// </summary>
public static class GraphicsDevice
{
    private const int RendererName = 0x1F01;

    /// <summary>The OpenGL renderer's name for the window's context; empty when it cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            var name = glGetString(RendererName);
            return name == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(name) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(int name);
}
