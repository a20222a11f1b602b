using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;

namespace KageCity.Game.Navigation;

/// <summary>
/// Draws the minimap camera's picture in the top right corner of the screen while it is switched on: at
/// the end of the cut-scenes, or from the start in levels whose scene data has it on.
/// </summary>
public sealed class GUIManager : Behaviour, IGuiCallback
{
    /// <summary>The picture's rectangle as shares of the screen: from 80 % across and 5 % down, 18 % wide and 28 % high.</summary>
    public const float Left = 0.80f;
    public const float Top = 0.05f;
    public const float Width = 0.18f;
    public const float Height = 0.28f;

    // A thin dark frame around the picture, in pixels, so that it reads against a bright street.
    private const float FrameThickness = 3f;
    private static readonly Colour FrameColour = new(0.05f, 0.07f, 0.12f, 0.85f);

    public RenderTarget? MiniMapTexture;

    /// <summary>The picture is drawn tinted with this colour; white shows it as the camera saw it.</summary>
    public Colour MiniMapMaterial = Colour.White;

    private SceneObject? hud;

    /// <summary>Where the picture goes on a screen of this size, in pixels from the top-left corner.</summary>
    public static UiRect MiniMapRect(float screenWidth, float screenHeight) =>
        new(Left * screenWidth, Top * screenHeight, Width * screenWidth, Height * screenHeight);

    // The minimap belongs to the HUD: before the HUD opens (title card, briefing) and after the level's end
    // has hidden it, the picture is not drawn either.
    protected override void OnStart() => hud = SceneObject.Find(LevelNames.UIController)?.GetComponent<UIController>()?.InGameUI;

    protected override void OnEnabled() => Gui.Register(this);

    protected override void OnDisabled() => Gui.Unregister(this);

    public void OnGui()
    {
        if (MiniMapTexture is null || hud is { ActiveInHierarchy: false }) return;
        var rect = MiniMapRect(Gui.ScreenWidth, Gui.ScreenHeight);
        Gui.DrawRectangle(new UiRect(rect.X - FrameThickness, rect.Y - FrameThickness, rect.Width + 2f * FrameThickness, rect.Height + 2f * FrameThickness), FrameColour);
        Gui.DrawTexture(rect, MiniMapTexture, MiniMapMaterial);
    }
}
