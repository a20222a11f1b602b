using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

/// <summary>An engine with one canvas on a virtual screen, and helpers to build elements and to press the pointer.</summary>
internal sealed class UiScene : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public UiScene(float width = 1024f, float height = 576f)
    {
        Engine = new Engine();
        Input.VirtualScreenSize = new Vector2(width, height);
        CanvasObject = Engine.ActiveScene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Engine Engine { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public InputSystem Input => Engine.GetSystem<InputSystem>();
    public ScriptedInputSource Scripted => Input.Scripted;
    public UiSystem Ui => Engine.GetSystem<UiSystem>();

    public RectTransform Element(string name, SceneObject? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? size = null, Vector2? position = null)
    {
        var obj = Engine.ActiveScene.CreateObject(name, (parent ?? CanvasObject).Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rect.AnchorMax = anchorMax ?? rect.AnchorMin;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    /// <summary>A centred box of a size at a position from the canvas centre, with an image.</summary>
    public Image Box(string name, Vector2 size, Vector2 position, SceneObject? parent = null) =>
        Element(name, parent, size: size, position: position).SceneObject.AddComponent<Image>();

    public Button Button(string name, Vector2 size, Vector2 position, SceneObject? parent = null)
    {
        var image = Box(name, size, position, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.Frame(Frame);
    }

    /// <summary>Presses and releases the pointer at a screen point, one frame each, through the input system.</summary>
    public void Click(Vector2 point)
    {
        Scripted.PressPointer(point);
        Frames();
        Scripted.ReleasePointer();
        Frames();
    }

    public void Layout() => Ui.Layout(Input.VirtualScreenSize);

    /// <summary>The middle of the screen: the canvas centre, where a centred box at position 0 sits.</summary>
    public Vector2 Centre => Input.VirtualScreenSize / 2f;

    public void Dispose() => Assert.Equal(0, Engine.Log.ExceptionCount);
}
