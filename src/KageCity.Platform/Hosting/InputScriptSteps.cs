using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;

namespace KageCity.Platform.Hosting;

/// <summary>
/// Script steps that act as the player does, through the same input path, and queries of what the
/// interface shows. Screen points are pixels from the bottom-left corner, y up, of the window (or of
/// the 1024 by 576 virtual screen of a run without one).
/// <code>
/// - press: RB                 # a virtual button (an InputName member or any on-screen button's name), else a key; down for one frame
/// - hold: LeftStickClick      # held until released; release: LeftStickClick
/// - key: Escape               # a keyboard key, down for one frame
/// - axis: { Horizontal: 0, Vertical: 1 }
/// - click: UIController/PausePanel/Resume
/// - tap: Thug1
/// - drag: { from: [500, 300], to: [700, 300], seconds: 0.5 }
/// - steer: { to: Crow2, within: 1.5, timeout: 20 }   # or to: [x, y, z]; the movement axes toward it, as a stick would
/// - look: { yaw: 30, pitch: -5 }                    # the look axes, as the mouse would
/// - text: UIController/HUD/Cash           # or { object: UIController, component: UIController, field: cash_text_UI }
/// - shown: UIController/LevelCompletePanel
/// - focus: {}                            # the path of the button the keyboard or gamepad focus is on, "" when none
/// - ui: {}
/// </code>
/// Queries print one JSON line: {"text": ..., "value": "125$"}, {"shown": ..., "value": true}, {"ui": [...]}.
/// </summary>
public static class InputScriptSteps
{
    /// <summary>Lets the script reader find these steps.</summary>
    public sealed class Provider : IScriptStepProvider
    {
        public void RegisterSteps() => RegisterAll();
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void RegisterAll()
    {
        ScriptSteps.Register("press", arg => Control("press", arg, (input, control) => control.Press(input)));
        ScriptSteps.Register("hold", arg => Control("hold", arg, (input, control) => control.Hold(input)));
        ScriptSteps.Register("release", arg => Control("release", arg, (input, control) => control.Release(input)));
        ScriptSteps.Register("key", KeyStep);
        ScriptSteps.Register("axis", AxisStep);
        ScriptSteps.Register("click", arg => arg is string path ? new ClickStep(path) : Failing("click", "expected a path to a UI element"));
        ScriptSteps.Register("tap", arg => arg is string name ? new TapStep(name) : Failing("tap", "expected an object name or path"));
        ScriptSteps.Register("drag", DragStep);
        ScriptSteps.Register("steer", Steps.SteerStep.Create);
        ScriptSteps.Register("look", Steps.LookStep.Create);
        ScriptSteps.RegisterQuery("text", TextQuery);
        ScriptSteps.RegisterQuery("shown", arg => arg is string path ? new Query(c => Shown(c, path)) : throw new ScriptStepException("shown: expected a path"));
        ScriptSteps.RegisterQuery("focus", _ => new Query(c => c.Engine.GetSystem<UiSystem>().Focused?.SceneObject.Path ?? ""));
        ScriptSteps.Register("ui", _ => new Once(ListShown));
    }

    // ---- controls ----

    /// <summary>A virtual button or a key, as a script names it.</summary>
    private readonly record struct ControlName(string? Button, Key Key)
    {
        public void Press(ScriptedInputSource input)
        {
            if (Button is not null) input.PressButton(Button);
            else input.PressKey(Key);
        }

        public void Hold(ScriptedInputSource input)
        {
            if (Button is not null) input.HoldButton(Button);
            else input.HoldKey(Key);
        }

        public void Release(ScriptedInputSource input)
        {
            if (Button is not null) input.ReleaseButton(Button);
            else input.ReleaseKey(Key);
        }
    }

    private static IScriptStep Control(string step, object? arg, Action<ScriptedInputSource, ControlName> act)
    {
        if (arg is not string name || name.Length == 0) return Failing(step, "expected a virtual button or key name");
        // Controller inputs first ("A" is the virtual button, not the key); then keys; any other name is an on-screen button's.
        ControlName control = InputBindings.TryParseButton(name, out _) ? new(name, Key.None)
            : TryKey(name, out var key) ? new(null, key)
            : new(name, Key.None);
        return new Once(c => act(Scripted(c), control));
    }

    private static IScriptStep KeyStep(object? arg)
    {
        if (arg is not string name || !TryKey(name, out var key)) return Failing("key", $"'{arg}' is not a key name (such as Escape, K, Space, Digit1, F5)");
        return new Once(c => Scripted(c).PressKey(key));
    }

    private static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Digit" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static IScriptStep AxisStep(object? arg)
    {
        if (arg is not Dictionary<string, object?> axes || axes.Count == 0) return Failing("axis", "expected a map of axis names to values, such as { Horizontal: 0, Vertical: 1 }");
        var values = new List<(string, float)>();
        foreach (var (name, value) in axes)
        {
            if (!TryFloat(value, out var number)) return Failing("axis", $"the value of {name} is not a number");
            values.Add((name, number));
        }
        return new Once(c =>
        {
            foreach (var (name, value) in values) Scripted(c).SetAxis(name, value);
        });
    }

    // ---- the pointer ----

    /// <summary>Presses and releases at the centre of a shown element, through the same hit-testing a player's click meets.</summary>
    private sealed class ClickStep(string path) : IScriptStep
    {
        private bool pressed;

        public bool Advance(ScriptContext context)
        {
            var input = Scripted(context);
            if (pressed)
            {
                input.ReleasePointer();
                return true;
            }
            var ui = context.Engine.GetSystem<UiSystem>();
            var target = context.Engine.FindPath(path);
            if (target is null) return Fail(context, $"click: no object at '{path}'");
            if (!ui.IsShown(target)) return Fail(context, $"click: '{path}' is not shown");
            var point = UiSystem.ClickPoint(target.GetComponent<RectTransform>()!);
            var hit = ui.HitTest(point);
            if (hit is null || !(hit.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(hit.Transform)))
            {
                return Fail(context, $"click: the pointer at the centre of '{path}' meets {(hit is null ? "nothing that takes it" : $"'{hit.SceneObject.Path}'")}");
            }
            input.PressPointer(point);
            pressed = true;
            return false;
        }
    }

    /// <summary>Presses and releases where an object appears through the current camera, so the tap goes down the camera ray.</summary>
    private sealed class TapStep(string name) : IScriptStep
    {
        private bool pressed;

        public bool Advance(ScriptContext context)
        {
            var input = Scripted(context);
            if (pressed)
            {
                input.ReleasePointer();
                return true;
            }
            var engine = context.Engine;
            var target = engine.Find(name);
            if (target is null) return Fail(context, $"tap: no active object '{name}'");
            var system = engine.GetSystem<InputSystem>();
            var camera = system.CurrentCamera(engine);
            if (camera is null) return Fail(context, "tap: no camera is showing the scene");
            var point = CameraRays.WorldToScreenPoint(camera, AimPoint(target), system.ScreenSize);
            var screen = new UiRect(0f, 0f, system.ScreenSize.X, system.ScreenSize.Y);
            var at = new Vector2(point.X, point.Y);
            if (point.Z <= camera.NearClip || !screen.Contains(at)) return Fail(context, $"tap: '{name}' is not on screen");
            var ui = engine.GetSystem<UiSystem>();
            ui.Layout(system.ScreenSize);
            if (ui.HitTest(at) is { } cover) return Fail(context, $"tap: '{name}' is behind '{cover.SceneObject.Path}'");
            input.PressPointer(at);
            pressed = true;
            return false;
        }

        private static Vector3 AimPoint(SceneObject target)
        {
            var collider = target.GetComponent<Collider>();
            return collider is null ? target.Transform.Position : target.Transform.TransformPoint(collider.Center);
        }
    }

    private static IScriptStep DragStep(object? arg)
    {
        if (arg is not Dictionary<string, object?> map
            || !TryPoint(map.GetValueOrDefault("from"), out var from)
            || !TryPoint(map.GetValueOrDefault("to"), out var to))
        {
            return Failing("drag", "expected { from: [x, y], to: [x, y], seconds: s }");
        }
        var seconds = 0f;
        if (map.TryGetValue("seconds", out var s) && (!TryFloat(s, out seconds) || !(seconds >= 0f && seconds <= ScriptArgs.MaxSeconds))) return Failing("drag", $"seconds must be a number from 0 to {ScriptArgs.MaxSeconds}");
        return new DragSteps(from, to, seconds);
    }

    /// <summary>Holds the pointer down at one point, moves it to another over some seconds of real time, and lets go there.</summary>
    private sealed class DragSteps(Vector2 from, Vector2 to, float seconds) : IScriptStep
    {
        private int stage;
        private float elapsed;

        public bool Advance(ScriptContext context)
        {
            var input = Scripted(context);
            switch (stage)
            {
                case 0:
                    input.PressPointer(from);
                    stage = 1;
                    return false;
                case 1:
                    elapsed += context.Engine.Clock.UnscaledDeltaTime;
                    var t = seconds <= 0f ? 1f : Math.Min(1f, elapsed / seconds);
                    input.MovePointer(Vector2.Lerp(from, to, t));
                    if (t >= 1f) stage = 2;
                    return false;
                default:
                    input.ReleasePointer();
                    return true;
            }
        }
    }

    // ---- queries ----

    private static IScriptQuery TextQuery(object? arg) => arg switch
    {
        string path => new Query(c => TextAt(c, path)),
        Dictionary<string, object?> map
            when map.GetValueOrDefault("object") is string objectName
                 && map.GetValueOrDefault("component") is string componentName
                 && map.GetValueOrDefault("field") is string fieldName => new Query(c => TextOfField(c, objectName, componentName, fieldName)),
        _ => throw new ScriptStepException("text: expected a path, or { object, component, field }"),
    };

    private static string TextAt(ScriptContext context, string path)
    {
        var target = context.Engine.FindPath(path) ?? throw new ScriptStepException($"text: no object at '{path}'");
        return TextOf(target) ?? throw new ScriptStepException($"text: '{path}' has no text");
    }

    private static string TextOfField(ScriptContext context, string objectName, string componentName, string fieldName)
    {
        var owner = context.Engine.Find(objectName) ?? context.Engine.FindPath(objectName);
        var component = owner?.GetComponent(componentName) ?? throw new ScriptStepException($"text: no component {componentName} on '{objectName}'");
        const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var type = component.GetType();
        var field = type.GetField(fieldName, Members);
        var property = field is null ? type.GetProperty(fieldName, Members) : null;
        if (field is null && property is null) throw new ScriptStepException($"text: {componentName} has no field '{fieldName}'");
        var value = field is not null ? field.GetValue(component) : property!.GetValue(component);
        var shown = value switch
        {
            string s => s,
            Text t => t.Value,
            TextLabel label => label.Text,
            SceneObject o => TextOf(o),
            Component c => TextOf(c.SceneObject),
            _ => null,
        };
        return shown ?? throw new ScriptStepException($"text: {componentName}.{fieldName} shows no text");
    }

    /// <summary>The text an object shows: its own, else the first below it (a button's label).</summary>
    private static string? TextOf(SceneObject target) =>
        (target.GetComponent<Text>() ?? target.GetComponentInChildren<Text>(includeInactive: true))?.Value
        ?? target.GetComponentInChildren<TextLabel>(includeInactive: true)?.Text;

    private static bool Shown(ScriptContext context, string path)
    {
        var target = context.Engine.FindPath(path) ?? throw new ScriptStepException($"shown: no object at '{path}'");
        return IsShown(context.Engine, target);
    }

    /// <summary>An interface element must be shown by the interface; any other object must be active and in view of the camera.</summary>
    private static bool IsShown(Engine engine, SceneObject target)
    {
        if (!target.ActiveInHierarchy) return false;
        if (target.GetComponentInParent<Canvas>() is not null) return engine.GetSystem<UiSystem>().IsShown(target);
        var input = engine.GetSystem<InputSystem>();
        var camera = input.CurrentCamera(engine);
        if (camera is null) return false;
        var point = CameraRays.WorldToScreenPoint(camera, target.Transform.Position, input.ScreenSize);
        return point.Z > camera.NearClip && point.Z < camera.FarClip
               && new UiRect(0f, 0f, input.ScreenSize.X, input.ScreenSize.Y).Contains(new Vector2(point.X, point.Y));
    }

    private static void ListShown(ScriptContext context)
    {
        var entries = new List<Dictionary<string, object?>>();
        var ui = context.Engine.GetSystem<UiSystem>();
        foreach (var rt in ui.ShownElements())
        {
            var entry = new Dictionary<string, object?> { ["path"] = rt.SceneObject.Path };
            var text = rt.Text is { IsActiveAndEnabled: true } own ? own.Value
                : rt.Button is not null || rt.OnScreenButton is not null ? rt.SceneObject.GetComponentInChildren<Text>()?.Value
                : null;
            if (text is not null) entry["text"] = text;
            if (rt.Button is { } button)
            {
                entry["button"] = true;
                entry["interactable"] = button.IsInteractable() && rt.GroupInteractable;
                if (ui.Focused == button) entry["focused"] = true;
            }
            if (rt.OnScreenButton is { } control) entry["control"] = control.Button;
            entries.Add(entry);
        }
        Print(context, new Dictionary<string, object?> { ["ui"] = entries });
    }

    // ---- helpers ----

    private static ScriptedInputSource Scripted(ScriptContext context) => context.Engine.GetSystem<InputSystem>().Scripted;

    private static void Print(ScriptContext context, object value) => context.Output.WriteLine(JsonSerializer.Serialize(value, JsonOptions));

    private static bool Fail(ScriptContext context, string reason)
    {
        context.Fail(reason);
        return true;
    }

    // A bad argument refuses the whole script when it is read, with the step's file and line.
    private static IScriptStep Failing(string step, string reason) => throw new ScriptStepException($"{step}: {reason}");

    private static bool TryFloat(object? value, out float number)
    {
        switch (value)
        {
            case long l: number = l; return true;
            case int i: number = i; return true;
            case double d: number = (float)d; return true;
            case float f: number = f; return true;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed): number = parsed; return true;
            default: number = 0f; return false;
        }
    }

    private static bool TryPoint(object? value, out Vector2 point)
    {
        point = default;
        if (value is not List<object?> { Count: 2 } list || !TryFloat(list[0], out var x) || !TryFloat(list[1], out var y)) return false;
        point = new Vector2(x, y);
        return true;
    }

    /// <summary>A step done in one go, before the next frame.</summary>
    private sealed class Query(Func<ScriptContext, object?> evaluate) : IScriptQuery
    {
        public object? Evaluate(ScriptContext context) => evaluate(context);
    }

    private sealed class Once(Action<ScriptContext> act) : IScriptStep
    {
        public bool Advance(ScriptContext context)
        {
            act(context);
            return true;
        }
    }
}
