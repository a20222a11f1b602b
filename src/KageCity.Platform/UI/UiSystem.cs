using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.UI;

/// <summary>
/// Lays out every canvas, sends the pointer to the element under it and draws the interface over the
/// scene. Layout and pointer handling need no window: without one they use the input system's virtual
/// screen. Elements draw in hierarchy order (a later sibling over an earlier one, canvases by sort
/// order); the pointer stops at the topmost shown graphic that is a raycast target, and its event goes
/// to the nearest object from there up that takes it.
/// </summary>
public sealed class UiSystem : EngineSystem, Rendering.IOverlay
{
    /// <summary>How far the pointer travels before a drag of a scroll area takes over a press.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Canvases sorted at or above this cover everything the game draws, immediate-mode drawing included.</summary>
    public const int CoverSortOrder = 1000;

    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> elements = new();
    private readonly List<IGuiCallback> guiCallbacks = new();
    private readonly List<GuiCommand> guiCommands = new();
    private readonly PointerEventData eventData = new();
    private int pass;
    private int registrations;
    private RectTransform? pressElement;
    private Behaviour? pressTarget;
    private Behaviour? dragTarget;
    private Behaviour? hovered;
    private bool clickEligible;
    private bool dragging;
    private UiPainter? painter;

    /// <summary>The screen of the last layout, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = InputSystem.DefaultScreenSize;

    /// <summary>Counts layouts; an element laid out in an earlier one may have moved or been switched off since.</summary>
    internal int Pass => pass;

    /// <summary>The on-screen buttons and sticks that are switched on, read as an input source after each pointer pass.</summary>
    internal OnScreenControls OnScreenControls { get; } = new();

    /// <summary>The keyboard and gamepad focus over the buttons, stepped by the input system after each pointer pass.</summary>
    internal UiNavigation Navigation { get; }

    /// <summary>The button the keyboard or gamepad focus is on, while the focus is shown.</summary>
    public Button? Focused => Navigation.Focused;

    public UiSystem() => Navigation = new UiNavigation(this);

    /// <summary>The elements of the last layout in drawing order.</summary>
    public IReadOnlyList<RectTransform> Elements => elements;

    protected internal override void OnAdded() => Engine.GetSystem<InputSystem>();

    /// <summary>The renderer calls this after the scene is drawn; the desktop host connects the two once the window is open.</summary>
    public void DrawOverlay(int width, int height) => Draw(width, height);

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = registrations++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    // ---- layout ----

    /// <summary>Lays out every shown canvas for a screen of this size.</summary>
    public void Layout(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        pass++;
        elements.Clear();
        SortCanvases();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || InsideAnotherCanvas(canvas)) continue;
            var scale = Canvas.ScaleFor(screenSize, canvas.ReferenceWidth, canvas.ReferenceHeight);
            canvas.Scale = scale;
            canvas.Size = screenSize / scale;
            var root = RectTransform.Of(canvas.SceneObject);
            Lay(root, new UiRect(0f, 0f, canvas.Size.X, canvas.Size.Y), Matrix3x2.CreateScale(scale), canvas, 1f, true, true, false, default);
        }
    }

    private void Lay(RectTransform rt, UiRect rect, Matrix3x2 toScreen, Canvas canvas, float alpha, bool blocks, bool interactable, bool clipped, UiRect clip)
    {
        rt.RefreshParts();
        if (rt.Group is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            // A panel its tween has closed, or is closing, takes no more clicks: they go to what is below.
            blocks &= group.BlocksRaycasts && !group.ClosedByTween;
            interactable &= group.Interactable && !group.ClosedByTween;
        }
        rt.LocalRect = rect;
        rt.LocalToScreen = toScreen;
        rt.LayoutPass = pass;
        rt.LaidOutBy = this;
        rt.Canvas = canvas;
        rt.GroupAlpha = alpha;
        rt.BlocksRaycasts = blocks;
        rt.GroupInteractable = interactable;
        rt.IsClipped = clipped;
        rt.ClipRect = clip;
        elements.Add(rt);

        if (rt.ScrollRect is { IsActiveAndEnabled: true, ClipContent: true })
        {
            var own = rt.ScreenRect;
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }

        var children = rt.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroying) continue;
            var childRect = RectTransform.Of(child);
            Place(childRect, rect, toScreen, out var placed, out var childToScreen);
            Lay(childRect, placed, childToScreen, canvas, alpha, blocks, interactable, clipped, clip);
        }
    }

    /// <summary>The element's rectangle in its own space and its map to the screen, from its parent's rectangle.</summary>
    internal static void Place(RectTransform child, UiRect parent, Matrix3x2 parentToScreen, out UiRect rect, out Matrix3x2 toScreen)
    {
        var anchorMin = parent.Min + child.AnchorMin * parent.Size;
        var anchorMax = parent.Min + child.AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + child.SizeDelta;
        var pivotPosition = Vector2.Lerp(anchorMin, anchorMax, child.Pivot) + child.AnchoredPosition;
        rect = new UiRect(-child.Pivot.X * size.X, -child.Pivot.Y * size.Y, size.X, size.Y);
        var t = child.Transform;
        var scale = t.LocalScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y)
                    * Matrix3x2.CreateRotation(RectTransform.AngleOf(t.LocalRotation) * Maths.Deg2Rad)
                    * Matrix3x2.CreateTranslation(pivotPosition);
        toScreen = local * parentToScreen;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, and the list is short and nearly always sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    private static bool InsideAnotherCanvas(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    // ---- hit-testing ----

    /// <summary>The topmost element under a screen point whose graphic stops the pointer, from the last layout.</summary>
    public RectTransform? HitTest(Vector2 screenPoint)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var rt = elements[i];
            if (!rt.BlocksRaycasts || !IsRaycastTarget(rt)) continue;
            if (rt.ContainsScreenPoint(screenPoint)) return rt;
        }
        return null;
    }

    /// <summary>Where a click on the element lands: its middle, or the middle of what its scroll area shows of it.</summary>
    internal static Vector2 ClickPoint(RectTransform rt) => rt.IsClipped ? rt.ScreenRect.Intersect(rt.ClipRect).Center : rt.ScreenCenter;

    /// <summary>A click at the element's middle meets it or something inside it, not a panel over it.</summary>
    internal bool ReachesAtMiddle(RectTransform rt)
    {
        var top = HitTest(ClickPoint(rt))?.Transform;
        return top is not null && (top == rt.Transform || top.IsChildOf(rt.Transform));
    }

    /// <summary>What a press at the point goes to, from the last layout.</summary>
    internal Behaviour? PressTargetAt(Vector2 screenPoint) => HitTest(screenPoint) is { } hit ? FindHandler(hit, Handler.Press) : null;

    private static bool IsRaycastTarget(RectTransform rt) =>
        rt.Image is { IsActiveAndEnabled: true, RaycastTarget: true } || rt.Text is { IsActiveAndEnabled: true, RaycastTarget: true };

    private enum Handler { Press, Drag, Scroll }

    private static Behaviour? FindHandler(RectTransform from, Handler kind)
    {
        var canvasObject = from.Canvas?.SceneObject;
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
                var takes = kind switch
                {
                    Handler.Press => b is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler,
                    Handler.Drag => b is IDragHandler,
                    _ => b is IScrollHandler,
                };
                if (takes) return b;
            }
            if (t.SceneObject == canvasObject) break;
        }
        return null;
    }

    /// <summary>The element the pointer is over takes presses through this behaviour (for a button's highlight).</summary>
    public bool IsHovered(Behaviour behaviour) => hovered == behaviour;

    // ---- the pointer ----

    /// <summary>
    /// Lays out for the screen and sends this frame's pointer to the interface. True when the pointer is
    /// over an element that stops it, or a press on one is still held: such a press is no tap into the scene.
    /// </summary>
    internal bool ProcessPointer(PointerState pointer, float wheel, Vector2 screenSize)
    {
        Layout(screenSize);
        var hit = HitTest(pointer.Position);
        hovered = hit is null ? null : FindHandler(hit, Handler.Press);
        eventData.Position = pointer.Position;
        eventData.PressPosition = pointer.PressPosition;
        eventData.Delta = pointer.Delta;
        eventData.ScrollDelta = 0f;

        if (pointer.WentDown)
        {
            pressElement = hit;
            pressTarget = hovered;
            dragTarget = hit is null ? null : FindHandler(hit, Handler.Drag);
            clickEligible = true;
            // A control that takes both (a stick, a wheel) follows the pointer at once; a scroll area waits for a real drag.
            dragging = dragTarget is not null && dragTarget == pressTarget;
            eventData.PressTarget = hit;
            Send(pressTarget, PointerEvent.Down);
        }
        else if (pointer.Held && pressElement is not null && dragTarget is not null && pointer.Delta != Vector2.Zero)
        {
            if (!dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
            {
                // The first drag carries the whole way from the press, so the content keeps up with the finger.
                dragging = true;
                clickEligible = false;
                eventData.Delta = pointer.Position - pointer.PressPosition;
            }
            if (dragging) Send(dragTarget, PointerEvent.Drag);
        }

        var pressed = pressElement is not null;
        if (pointer.WentUp && pressed)
        {
            Send(pressTarget, PointerEvent.Up);
            if (clickEligible && pressTarget is not null && hovered == pressTarget) Send(pressTarget, PointerEvent.Click);
            pressElement = null;
            pressTarget = null;
            dragTarget = null;
            dragging = false;
        }

        if (wheel != 0f && hit is not null)
        {
            eventData.ScrollDelta = wheel;
            Send(FindHandler(hit, Handler.Scroll), PointerEvent.Scroll);
        }
        return hit is not null || (pointer.Held && pressed);
    }

    /// <summary>Presses and lets go at a point in one go, as a click there would, for the keyboard and gamepad focus.</summary>
    internal void ClickAt(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        var target = hit is null ? null : FindHandler(hit, Handler.Press);
        eventData.Position = eventData.PressPosition = screenPoint;
        eventData.Delta = Vector2.Zero;
        eventData.ScrollDelta = 0f;
        eventData.PressTarget = hit;
        Send(target, PointerEvent.Down);
        Send(target, PointerEvent.Up);
        Send(target, PointerEvent.Click);
    }

    private enum PointerEvent { Down, Drag, Up, Click, Scroll }

    private void Send(Behaviour? target, PointerEvent kind)
    {
        if (target is not { IsActiveAndEnabled: true }) return;
        try
        {
            switch (kind)
            {
                case PointerEvent.Down: (target as IPointerDownHandler)?.OnPointerDown(eventData); break;
                case PointerEvent.Drag: (target as IDragHandler)?.OnDrag(eventData); break;
                case PointerEvent.Up: (target as IPointerUpHandler)?.OnPointerUp(eventData); break;
                case PointerEvent.Click: (target as IPointerClickHandler)?.OnPointerClick(eventData); break;
                case PointerEvent.Scroll: (target as IScrollHandler)?.OnScroll(eventData); break;
            }
        }
        catch (Exception e)
        {
            Engine.Report(target, "Pointer" + kind, e);
        }
    }

    // ---- what is on screen ----

    /// <summary>Active under a shown canvas, not faded out, and at least partly on the screen.</summary>
    public bool IsShown(SceneObject obj)
    {
        Layout(ScreenSize);
        var rt = obj.GetComponent<RectTransform>();
        return rt is not null && IsShownElement(rt);
    }

    internal bool IsShownElement(RectTransform rt)
    {
        if (rt.LayoutPass != pass || rt.GroupAlpha <= 0.001f) return false;
        var onScreen = rt.ScreenRect;
        if (onScreen.Width <= 0f || onScreen.Height <= 0f) return false;
        if (!onScreen.Overlaps(new UiRect(0f, 0f, ScreenSize.X, ScreenSize.Y))) return false;
        if (rt.IsClipped && !onScreen.Overlaps(rt.ClipRect)) return false;
        var hasGraphic = rt.Image is not null || rt.Text is not null;
        if (!hasGraphic) return true;
        return Visible(rt.Image, rt) || Visible(rt.Text, rt) || AnyChildShown(rt);
    }

    private static bool Visible(Graphic? graphic, RectTransform rt) =>
        graphic is { IsActiveAndEnabled: true } && graphic.Colour.A * rt.GroupAlpha > 0.001f;

    private bool AnyChildShown(RectTransform rt)
    {
        var children = rt.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject.GetComponent<RectTransform>();
            if (child is not null && IsShownElement(child)) return true;
        }
        return false;
    }

    /// <summary>The shown elements that show something (a graphic) or take clicks, in drawing order, freshly laid out.</summary>
    public List<RectTransform> ShownElements()
    {
        Layout(ScreenSize);
        var shown = new List<RectTransform>();
        foreach (var rt in elements)
        {
            var meaningful = rt.Image is not null || rt.Text is not null || rt.Button is not null || rt.OnScreenButton is not null;
            if (meaningful && IsShownElement(rt)) shown.Add(rt);
        }
        return shown;
    }

    // ---- immediate-mode drawing ----

    internal void RegisterGui(IGuiCallback callback)
    {
        if (!guiCallbacks.Contains(callback)) guiCallbacks.Add(callback);
    }

    internal void UnregisterGui(IGuiCallback callback) => guiCallbacks.Remove(callback);

    internal void AddGuiCommand(GuiCommand command) => guiCommands.Add(command);

    /// <summary>Runs the immediate-mode callbacks and returns what they asked to draw (also used without a window).</summary>
    public IReadOnlyList<GuiCommand> RecordGui()
    {
        guiCommands.Clear();
        for (var i = 0; i < guiCallbacks.Count; i++)
        {
            var callback = guiCallbacks[i];
            if (callback is Behaviour { IsActiveAndEnabled: false }) continue;
            try { callback.OnGui(); }
            catch (Exception e)
            {
                if (callback is Behaviour b) Engine.Report(b, "Gui", e);
                else Engine.Log.Exception("Gui", e);
            }
        }
        return guiCommands;
    }

    // ---- drawing ----

    /// <summary>Draws every canvas and then the immediate-mode calls. Call inside the window's drawing, after the 3D scene.</summary>
    public void Draw(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Layout(new Vector2(width, height));
        painter ??= new UiPainter();
        painter.Begin(height);
        // What an opaque panel over the whole frame hides is not drawn at all (a software renderer pays for every pixel).
        var first = LastHidingElement(width, height);
        // Immediate-mode drawing (the minimap) belongs to the game: canvases sorted at or above the
        // cover order (adverts, system dialogs) draw over it.
        var coverStart = elements.Count;
        var focus = Navigation.FocusedElement is { } focused && IsShownElement(focused) ? focused : null;
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].Canvas is { SortOrder: >= CoverSortOrder }) { coverStart = i; break; }
            if (i >= first) DrawElement(i, focus);
        }
        // The callbacks run whether or not their drawing shows: they are also the game's own per-frame code.
        var gui = RecordGui();
        if (first < coverStart) painter.DrawGui(gui);
        for (var i = coverStart; i < elements.Count; i++)
        {
            if (i >= first) DrawElement(i, focus);
        }
        painter.End();
    }

    private void DrawElement(int index, RectTransform? focus)
    {
        var rt = elements[index];
        // The focus halo goes under its button, which is on top where it matters: at its middle.
        if (rt == focus) painter!.DrawFocus(rt);
        painter!.DrawElement(rt, this);
    }

    /// <summary>Whether the canvases, laid out at this size, hide the whole frame behind an opaque panel.</summary>
    public bool HidesFrame(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        Layout(new Vector2(width, height));
        return LastHidingElement(width, height) >= 0;
    }

    private int LastHidingElement(int width, int height)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (UiPainter.HidesFrame(elements[i], width, height)) return i;
        }
        return -1;
    }

    protected internal override void Shutdown()
    {
        painter?.Dispose();
        painter = null;
    }
}
