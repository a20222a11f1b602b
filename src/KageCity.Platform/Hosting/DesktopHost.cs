using System.Diagnostics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Preferences;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;
using KageCity.Platform.Rendering.Gpu;
using Raylib_cs;

namespace KageCity.Platform.Hosting;

/// <summary>Runs the engine in a resizable Raylib window at 60 frames per second until it is closed.</summary>
public sealed class DesktopHost : Host
{
    public const int DefaultWidth = 1024;
    public const int DefaultHeight = 576;

    private const string NoDisplay = "No window could be opened: there is no display. Run with --headless, or under xvfb-run.";

    private bool open;
    private bool? focused;
    private bool paused;
    private long nextFrameDue;

    /// <summary>How the window smooths edges; read when it opens.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Auto;

    /// <summary>The OpenGL renderer that draws the window, once it is open.</summary>
    public string Renderer { get; private set; } = "";

    public bool Multisampled { get; private set; }

    /// <summary>Frames per second the window keeps to; 0 runs frames as fast as they compute.</summary>
    public int TargetFramesPerSecond { get; set; } = 60;

    public DesktopHost(Engine engine) : base(engine) { }

    /// <summary>Opens the window; throws when there is no display to open it on.</summary>
    public void Open(string title)
    {
        // Raylib does not survive a failed start of its window system, so look for a display before asking for one.
        if (!DisplayLooksReachable()) throw new InvalidOperationException(NoDisplay);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(title, multisample: AntiAliasing == AntiAliasing.Multisample4x);
        Renderer = GraphicsDevice.Renderer();
        // Multisampling is fixed when the window is made, and only the window can tell what draws it: a GPU
        // found behind a plain window gets it reopened with 4x samples.
        if (AntiAliasing == AntiAliasing.Auto && !GraphicsDevice.IsSoftware(Renderer))
        {
            Raylib.CloseWindow();
            InitWindow(title, multisample: true);
        }
        Multisampled = AntiAliasing == AntiAliasing.Multisample4x || (AntiAliasing == AntiAliasing.Auto && !GraphicsDevice.IsSoftware(Renderer));
        open = true;
        Engine.Log.Info($"Window: {Renderer}, {(Multisampled ? "4x multisampling" : "no multisampling")}");
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Engine.GetSystem<InputSystem>().AddSource(new RaylibInputSource());
        // The host keeps the pace itself (AfterFrame), so that drawing can be timed apart from waiting.
        Raylib.SetTargetFPS(0);
        nextFrameDue = Stopwatch.GetTimestamp();
        // The interface is drawn over the 3D picture through the renderer's overlay hook (captures included).
        Engine.GetSystem<RenderSystem>().AddOverlay(Engine.GetSystem<UiSystem>());
        Engine.GetSystem<Audio.AudioSystem>().UseSoundDevice();
    }

    private static void InitWindow(string title, bool multisample)
    {
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException(NoDisplay);
    }

    /// <summary>Shuts the engine down first, so that preferences are written while everything still exists, then closes the window.</summary>
    public override void Close()
    {
        base.Close();
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }

    /// <summary>An X display is named, and when it is a local one its socket exists.</summary>
    private static bool DisplayLooksReachable()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        if (!display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }

    protected override void AfterFrame()
    {
        if (TargetFramesPerSecond <= 0) return;
        nextFrameDue += Stopwatch.Frequency / TargetFramesPerSecond;
        var now = Stopwatch.GetTimestamp();
        // A frame that ran long starts the pace again from now rather than rushing to catch up.
        if (nextFrameDue < now)
        {
            nextFrameDue = now;
            return;
        }
        var seconds = (double)(nextFrameDue - now) / Stopwatch.Frequency;
        if (seconds > 0.002) Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.0015));
        while (Stopwatch.GetTimestamp() < nextFrameDue) Thread.SpinWait(64);
    }

    protected override bool ShouldClose() => !open || Raylib.WindowShouldClose();

    protected override double NextFrameSeconds() => Raylib.GetFrameTime();

    protected override void BeforeFrame()
    {
        // Losing focus is this desktop's "application paused"; a window that never had focus (a bare X server) is not paused.
        var now = Raylib.IsWindowFocused();
        if (focused is null || focused == now)
        {
            focused = now;
            return;
        }
        focused = now;
        if (!now && !paused)
        {
            paused = true;
            Engine.NotifyAppPause(true);
            Engine.FindSystem<PreferencesStore>()?.Flush();
        }
        else if (now && paused)
        {
            paused = false;
            Engine.NotifyAppPause(false);
        }
    }
}
