/*
 * Renders sample interfaces into a real window and saves the last frame of each run as a PNG. A
 * test hands Shoot a callback that fills a fresh UiScene, using BuildHud, BuildPausePanel and
 * Label; Shoot then alternates one engine step with one drawing pass for the given number of
 * frames. The callback runs after the window is open, which matters because render textures need
 * its graphics context. The checks only prove that the scene ran without logged exceptions and
 * that the file was written; how the picture looks is left to a person.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;
using Raylib_cs;
using Image = KageCity.Platform.UI.Image;

namespace KageCity.Platform.Tests.UI;

/// <summary>Runs only with KAGECITY_WINDOW_TESTS=1 (under Xvfb): these open a real window to look at.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped with this reason. Only the exact value 1
    /// lets it run.
    /// </summary>
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("KAGECITY_WINDOW_TESTS") != "1") Skip = "opens a window: set KAGECITY_WINDOW_TESTS=1 and run under Xvfb";
    }
}

/// <summary>
/// Draws sample interfaces in a Raylib window and saves screenshots (to KAGECITY_SHOTS, default
/// /tmp/kagecity-shots) for a person to look at. The scene itself is not drawn here: a plain backdrop
/// stands in for it.
/// </summary>
[Collection("Window")]
public sealed class WindowShots
{
    /// <summary>
    /// Read once, when the class is initialised, so changing the variable later in the same process
    /// has no effect.
    /// </summary>
    private static readonly string ShotDirectory = Environment.GetEnvironmentVariable("KAGECITY_SHOTS") ?? "/tmp/kagecity-shots";

    /// <summary>A stand-in minimap: a render target with a few marks drawn into it.</summary>
    private sealed class TestTarget : IGuiTexture
    {
        public RenderTexture2D Target;
        public int Width => Target.Texture.Width;
        public int Height => Target.Texture.Height;
        /// <summary>
        /// Raylib render textures are stored bottom row first, so the drawing code has to turn them
        /// over to show them upright.
        /// </summary>
        public bool FlippedVertically => true;
        Texture2D IGuiTexture.Texture => Target.Texture;
    }

    private sealed class Minimap : Behaviour, IGuiCallback
    {
        public IGuiTexture? Texture;

        /// <summary>
        /// Registration follows the enabled state, so a disabled minimap gets no OnGui calls.
        /// </summary>
        protected internal override void OnEnabled() => Gui.Register(this);
        protected internal override void OnDisabled() => Gui.Unregister(this);

        public void OnGui()
        {
            // The component is enabled before its creator can assign the texture, so a draw
            // without one must do nothing.
            if (Texture is null) return;
            // Fractions of the screen keep the map in the top right corner at both window sizes:
            // it ends at 0.80 + 0.18 = 98 % of the width, and at 1024 by 576 it is about 184 by
            // 161 pixels.
            Gui.DrawTexture(new UiRect(Gui.ScreenWidth * 0.80f, Gui.ScreenHeight * 0.05f, Gui.ScreenWidth * 0.18f, Gui.ScreenHeight * 0.28f), Texture);
        }
    }

    [WindowFact]
    public void Heads_up_display_with_on_screen_buttons_and_a_minimap()
    {
        foreach (var (width, height) in new[] { (1024, 576), (1280, 720) })
        {
            Shoot(width, height, $"hud-{width}x{height}.png", scene =>
            {
                BuildHud(scene);
                // Has to be loaded inside the callback, since the window does not exist before
                // Shoot opens it.
                var target = new TestTarget { Target = Raylib.LoadRenderTexture(256, 256) };
                Raylib.BeginTextureMode(target.Target);
                Raylib.ClearBackground(new Color(40, 70, 40, 255));
                Raylib.DrawRectangle(20, 120, 216, 16, new Color(150, 150, 150, 255));
                Raylib.DrawRectangle(120, 20, 16, 216, new Color(150, 150, 150, 255));
                Raylib.DrawCircle(128, 60, 10, new Color(230, 60, 60, 255));
                Raylib.DrawText("N", 8, 4, 30, new Color(255, 255, 255, 255));
                // Ends drawing into the texture; without it the later drawing would go there and
                // not to the window.
                Raylib.EndTextureMode();
                scene.Engine.ActiveScene.CreateObject("MiniMapCamera").AddComponent<Minimap>().Texture = target;
            }, frames: 2);
        }
    }

    [WindowFact]
    public void A_panel_opened_by_its_tween()
    {
        OpenCloseTween? tween = null;
        Shoot(1024, 576, "panel-opening.png", scene =>
        {
            BuildHud(scene);
            tween = BuildPausePanel(scene);
            // 12 frames are 0.2 s of the 0.6 s tween, so the picture catches the panel a third of
            // the way through its time.
            tween.Toggle(0.6f, realTime: true);
        }, frames: 12);
        Shoot(1024, 576, "panel-open.png", scene =>
        {
            BuildHud(scene);
            tween = BuildPausePanel(scene);
            // With game time frozen, as in a paused game, only a real-time tween can open. The 60
            // frames give it 1 s for its 0.6 s.
            scene.Engine.Clock.TimeScale = 0f;
            tween.Toggle(0.6f, realTime: true);
        }, frames: 60);
        Assert.NotNull(tween);
    }

    private static void Shoot(int width, int height, string file, Action<UiScene> build, int frames)
    {
        // Must come before InitWindow: Raylib reads the multisampling hint when it creates the
        // window.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "KageCity interface");
        // The window is closed even when building or an assertion throws, so that the next Shoot
        // can open its own. The scene is declared inside the block and is therefore disposed
        // before the window closes.
        try
        {
            using var scene = new UiScene(width, height);
            build(scene);
            // Written in full because Image alone is aliased to the interface component. It is
            // filled on the last pass, so frames must be at least 1.
            Raylib_cs.Image shot = default;
            for (var i = 0; i < frames; i++)
            {
                // Steps before drawing, so the first picture already holds one frame of progress.
                // The step is 1/60 s however long drawing takes, which makes the saved moment
                // repeatable.
                scene.Frames();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(92, 128, 170, 255));
                Raylib.DrawRectangleGradientV(0, height / 2, width, height / 2, new Color(96, 110, 90, 255), new Color(60, 70, 55, 255));
                scene.Ui.Draw(width, height);
                if (i == frames - 1)
                {
                    // Raylib collects draw calls in a batch. It is flushed here, before EndDrawing
                    // swaps the buffers, or the screenshot could lack what was drawn last.
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            Directory.CreateDirectory(ShotDirectory);
            Assert.True(Raylib.ExportImage(shot, Path.Combine(ShotDirectory, file)));
            // The pixels are native memory that the garbage collector does not free.
            Raylib.UnloadImage(shot);
            scene.Engine.Shutdown();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void BuildHud(UiScene scene)
    {
        var corner = new Vector2(1, 1);
        // Health bar, top left: a dark back and a red fill at 70 %.
        var back = scene.Element("HealthBack", anchorMin: new Vector2(0, 1), pivot: new Vector2(0, 1), size: new Vector2(260, 26), position: new Vector2(20, -20)).SceneObject;
        var backImage = back.AddComponent<Image>();
        backImage.Shape = ImageShape.RoundedRectangle;
        backImage.CornerRadius = 8;
        backImage.Colour = new Colour(0, 0, 0, 0.55f);
        // Anchored to the corners of the back, so its size is relative to it: -6 leaves 3 pixels
        // on each side, 254 by 20 inside 260 by 26. The fill amount then shows about 178 pixels of
        // that width.
        var fill = scene.Element("Health_Filler", back, Vector2.Zero, Vector2.One, size: new Vector2(-6, -6)).SceneObject.AddComponent<Image>();
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 6;
        fill.Colour = new Colour(0.85f, 0.15f, 0.15f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0.7f;

        Label(scene, "Cash", "125$", new Vector2(0, 1), new Vector2(20, -60), TextAlignment.MiddleLeft, 26, bold: true);
        Label(scene, "Enemies", "2 / 5", new Vector2(0, 1), new Vector2(20, -92), TextAlignment.MiddleLeft, 22, bold: false);

        var pause = scene.Button("Pause", new Vector2(56, 56), Vector2.Zero);
        var pauseRect = pause.GetComponent<RectTransform>()!;
        // Button places elements by the canvas centre, so the anchors are moved to the top middle.
        // Both must be set to the same point, or the button would stretch between them. Its centre
        // then sits 40 below the top edge, its upper rim 12 below.
        pauseRect.AnchorMin = pauseRect.AnchorMax = new Vector2(0.5f, 1);
        pauseRect.AnchoredPosition = new Vector2(0, -40);
        var pauseImage = pause.GetComponent<Image>()!;
        pauseImage.Shape = ImageShape.Circle;
        pauseImage.Colour = new Colour(0.1f, 0.1f, 0.12f, 0.7f);
        Label(scene, "Text", "II", new Vector2(0.5f, 0.5f), Vector2.Zero, TextAlignment.MiddleCenter, 26, bold: true, parent: pause.SceneObject, size: new Vector2(56, 56));

        // The stick, bottom left.
        var stick = scene.Element("Joystick", anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(170, 170), position: new Vector2(40, 40)).SceneObject;
        var ring = stick.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Colour = new Colour(1, 1, 1, 0.25f);
        stick.AddComponent<OnScreenStick>();
        var handle = scene.Element("Handle", stick, size: new Vector2(70, 70), position: new Vector2(25, 15)).SceneObject.AddComponent<Image>();
        handle.Shape = ImageShape.Circle;
        handle.Colour = new Colour(1, 1, 1, 0.7f);

        // Action buttons, bottom right, each with its key hint.
        var buttons = new (string Name, string Label, Vector2 Position, float Size)[]
        {
            ("RB", "Attack", new Vector2(-70, 80), 96),
            ("RT", "Heavy", new Vector2(-190, 60), 72),
            ("X", "Jump", new Vector2(-60, 200), 72),
            ("LB", "Block", new Vector2(-290, 50), 64),
            ("A", "Use", new Vector2(-170, 170), 64),
            ("LeftStickClick", "Sprint", new Vector2(-280, 150), 60),
        };
        foreach (var (name, label, position, size) in buttons)
        {
            // The element is named after its label, while the name in the table goes to
            // OnScreenButton. Positions count from the bottom right corner to the button's centre,
            // so Attack sits 70 to the left and 80 up.
            var control = scene.Element(label, anchorMin: new Vector2(1, 0), size: new Vector2(size, size), position: position).SceneObject;
            var image = control.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Colour = new Colour(0.12f, 0.12f, 0.16f, 0.75f);
            control.AddComponent<OnScreenButton>().Button = name;
            // The font follows the button's size: 96 gives 19.2 and 60 gives 12.
            Label(scene, "Text", label, new Vector2(0.5f, 0.5f), Vector2.Zero, TextAlignment.MiddleCenter, size * 0.2f, bold: true, parent: control, size: new Vector2(size, size));
        }

        // A cooldown (radial fill), an arrow and a steering wheel.
        var cooldown = scene.Element("Cooldown", anchorMin: new Vector2(1, 0), size: new Vector2(96, 96), position: new Vector2(-70, 80)).SceneObject.AddComponent<Image>();
        // Has the same anchor, position and size as the Attack button and is created after it, so
        // the translucent sector lies over that button.
        cooldown.Shape = ImageShape.Circle;
        cooldown.Colour = new Colour(1, 1, 1, 0.35f);
        cooldown.Fill = FillMethod.Radial360;
        cooldown.FillAmount = 0.35f;
        var arrow = scene.Element("Arrow", size: new Vector2(40, 60), position: new Vector2(0, 160)).SceneObject;
        arrow.AddComponent<Image>().Shape = ImageShape.Arrow;
        arrow.GetComponent<Image>()!.Colour = new Colour(1f, 0.8f, 0.1f);
        // Rotation belongs to the RectTransform and not to the image, so it tilts the element
        // whatever shape it draws.
        arrow.GetComponent<RectTransform>()!.Rotation = -30f;
        var wheel = scene.Element("SteeringWheel", anchorMin: Vector2.Zero, size: new Vector2(150, 150), position: new Vector2(350, 110)).SceneObject;
        var wheelImage = wheel.AddComponent<Image>();
        wheelImage.Shape = ImageShape.Wheel;
        wheelImage.Colour = new Colour(0.9f, 0.9f, 0.95f, 0.8f);
        wheel.GetComponent<RectTransform>()!.Rotation = -25f;
    }

    /// <summary>
    /// Builds the panel open, with its contents, and returns it switched off, so that the caller
    /// picks the duration and clock through Toggle.
    /// </summary>
    private static OpenCloseTween BuildPausePanel(UiScene scene)
    {
        var panel = scene.Element("PausePanel", size: new Vector2(420, 300)).SceneObject;
        var image = panel.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 20;
        image.Colour = new Colour(0.08f, 0.09f, 0.12f, 0.92f);
        Label(scene, "Title", "Paused", new Vector2(0.5f, 1), new Vector2(0, -50), TextAlignment.MiddleCenter, 40, bold: true, parent: panel, size: new Vector2(380, 60));
        // Heights are measured from the panel's centre. Steps of 70 between buttons 54 high leave
        // gaps of 16.
        var buttons = new[] { ("Resume", 10f), ("Restart", -60f), ("Menu", -130f) };
        foreach (var (name, y) in buttons)
        {
            var button = scene.Button(name, new Vector2(240, 54), new Vector2(0, y), panel);
            var buttonImage = button.GetComponent<Image>()!;
            buttonImage.Shape = ImageShape.RoundedRectangle;
            buttonImage.Colour = new Colour(0.95f, 0.6f, 0.1f);
            Label(scene, "Text", name, new Vector2(0.5f, 0.5f), Vector2.Zero, TextAlignment.MiddleCenter, 24, bold: true, parent: button.SceneObject, size: new Vector2(240, 54), colour: new Colour(0.1f, 0.08f, 0.05f));
        }
        // Found by its full path from the canvas object, so renaming the panel or the button
        // breaks this line. It puts one button that cannot be pressed in the picture.
        scene.Engine.FindPath("Canvas/PausePanel/Restart")!.GetComponent<Button>()!.Interactable = false;
        var tween = panel.AddComponent<OpenCloseTween>();
        tween.AnimateScale = true;
        panel.SetActive(false);
        return tween;
    }

    private static void Label(UiScene scene, string name, string value, Vector2 anchor, Vector2 position, TextAlignment alignment, float fontSize, bool bold,
        SceneObject? parent = null, Vector2? size = null, Colour? colour = null)
    {
        // Left-aligned text hangs from the middle of its left edge, so the position says where the
        // text begins; other alignments are placed by their centre.
        var pivot = alignment == TextAlignment.MiddleLeft ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f);
        // Without a given size the box is 300 wide and 1.4 times the font size high, which is 36.4
        // for a 26-point text.
        var text = scene.Element(name, parent, anchorMin: anchor, pivot: pivot, size: size ?? new Vector2(300, fontSize * 1.4f), position: position).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Colour = colour ?? Colour.White;
    }
}
