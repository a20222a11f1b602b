using System.Runtime.InteropServices;

namespace KageCity.Platform.Tests.Rendering;

/// <summary>
/// Checks that open a real window run one at a time, after the rest and alone: Raylib has one window and one
/// sound device per process, and an engine another test builds meanwhile would see that window and reach for
/// the sound device from its own thread.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayConnection>;

/// <summary>
/// One connection to the X server held while the window checks run. Xvfb starts over whenever its last
/// client leaves, and a window opened in that moment finds no display, which Raylib does not survive.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private readonly IntPtr display;

    public DisplayConnection()
    {
        if (Environment.GetEnvironmentVariable(WindowFactAttribute.Switch) != "1") return;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
