namespace KageCity.Platform.Rendering;

/// <summary>
/// Something drawn over the 3D picture (the UI canvas). Overlays draw in rising Order, in pixels of
/// the frame they are given: a capture at four times the window size passes four times the size.
/// </summary>
public interface IOverlay
{
    int Order { get; }

    void DrawOverlay(int width, int height);

    /// <summary>
    /// Whether what this overlay is about to draw at this size hides the whole frame (an opaque panel over all of
    /// it), so that nothing drawn before it, the 3D picture or earlier overlays, could be seen.
    /// </summary>
    bool HidesFrame(int width, int height) => false;
}
