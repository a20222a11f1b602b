namespace KageCity.Platform.Rendering;

/// <summary>How the window smooths edges: a quality choice of its own, apart from the "Graphics" setting (shadows).</summary>
public enum AntiAliasing
{
    /// <summary>4× multisampling on a GPU; none on a software renderer, where it would cost most of the frame.</summary>
    Auto,
    Off,
    Multisample4x,
}
