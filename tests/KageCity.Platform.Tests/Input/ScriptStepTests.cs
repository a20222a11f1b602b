/*
 * Runs scripted input steps such as click, text, drag and tap against a UiScene and checks what
 * comes of them. A test builds a scene, passes a step key and argument to the nested Runner, then
 * looks at the returned failure text, the JSON lines the step wrote, or what listeners and
 * components in the scene noticed. Runner creates the step through ScriptSteps and alternates
 * advancing it with running frames. Step keys have to be registered before that lookup, which the
 * static constructor sees to. PausePanel supplies the small menu that the click, text, shown and
 * ui tests share.
 */
using System.Numerics;
using System.Text.Json;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.Tests.UI;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.Input;

public sealed class ScriptStepTests
{
    /// <summary>
    /// Runs before the first use of the class, so the keys are known when TryCreate looks them up.
    /// Without it "click" and the others would depend on some other code having registered them
    /// first.
    /// </summary>
    static ScriptStepTests() => InputScriptSteps.RegisterAll();

    private sealed class Runner(UiScene scene)
    {
        /// <summary>
        /// Lives as long as the Runner, so lines from successive Run calls pile up in call order.
        /// </summary>
        private readonly StringWriter output = new();

        /// <summary>
        /// Rebuilt from the whole output on each read. Splitting on '\n' and trimming '\r' gives
        /// the same lines whichever line ending the writer uses, and the empty piece after the last
        /// newline is dropped.
        /// </summary>
        public List<string> Lines => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();

        /// <summary>Runs one step as the script runner does: advance before each frame until done, then one more frame.</summary>
        public string? Run(string key, object? argument)
        {
            // A new context for each run means that a Failure returned here belongs to this step
            // alone, while the output writer is shared between runs.
            var context = new ScriptContext(scene.Engine, output, Path.GetTempPath());
            Assert.True(ScriptSteps.TryCreate(key, argument, out var step));
            // A step that is done on its first Advance gets no frame from the loop, only the one
            // after it; a step that returns false n times gets n + 1 frames in all. The cap makes
            // a step that does not finish fail the test instead of hanging it.
            for (var frames = 0; !step.Advance(context); frames++)
            {
                Assert.True(frames < 1000, $"{key} never finished");
                scene.Frames();
            }
            scene.Frames();
            return context.Failure;
        }
    }

    /// <summary>
    /// Builds the argument of a step that takes a map. A repeated key throws, because ToDictionary
    /// does not accept duplicates.
    /// </summary>
    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] entries) => entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// Builds Canvas/PausePanel holding Resume, which has a child Text reading "Resume", and Title
    /// reading "Paused". The caller owns the scene and disposes it.
    /// </summary>
    private static (UiScene Scene, Runner Runner, Button Resume) PausePanel()
    {
        var scene = new UiScene();
        var panel = scene.Box("PausePanel", new Vector2(400, 300), Vector2.Zero).SceneObject;
        var resume = scene.Button("Resume", new Vector2(200, 60), new Vector2(0, -50), panel);
        // Anchors from zero to one with no extra size stretch the label over the whole button, so
        // it lies across the centre where a click is aimed.
        var label = scene.Element("Text", resume.SceneObject, Vector2.Zero, Vector2.One, size: Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Value = "Resume";
        var title = scene.Element("Title", panel, size: new Vector2(300, 40), position: new Vector2(0, 100)).SceneObject.AddComponent<Text>();
        title.Value = "Paused";
        return (scene, new Runner(scene), resume);
    }

    [Fact]
    public void Click_presses_a_shown_button_through_the_hit_testing()
    {
        var (scene, runner, resume) = PausePanel();
        using var _ = scene;
        var clicks = 0;
        resume.OnClick.AddListener(() => clicks++);

        // Run returns the context's Failure, so null means that the step succeeded.
        Assert.Null(runner.Run("click", "Canvas/PausePanel/Resume"));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_fails_with_the_reason_when_the_element_cannot_be_clicked()
    {
        var (scene, runner, resume) = PausePanel();
        using var _ = scene;
        var clicks = 0;
        resume.OnClick.AddListener(() => clicks++);
        // Stretched over the whole canvas and added after the panel, so it lies on top. Its alpha
        // of 0 makes it invisible, yet it still stops the pointer, and the failure names it.
        var fade = scene.Element("Fade", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).SceneObject;
        fade.AddComponent<Image>().Alpha = 0f;

        Assert.Equal("click: the pointer at the centre of 'Canvas/PausePanel/Resume' meets 'Canvas/Fade'", runner.Run("click", "Canvas/PausePanel/Resume"));
        // The cover has to go first, so that the next failure can only come from the hidden panel.
        // Resume itself stays active and just its parent is switched off, so the step must take
        // the ancestors into account.
        fade.SetActive(false);
        resume.SceneObject.Parent!.SetActive(false);
        Assert.Equal("click: 'Canvas/PausePanel/Resume' is not shown", runner.Run("click", "Canvas/PausePanel/Resume"));
        Assert.Equal("click: no object at 'Canvas/Nothing'", runner.Run("click", "Canvas/Nothing"));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Text_prints_what_an_element_or_a_referenced_field_shows()
    {
        var (scene, runner, _) = PausePanel();
        using var __ = scene;
        // The map form names an object, a component on it and a field of that component; the step
        // follows the field to Title and prints the text found there, "Paused".
        var holder = scene.Engine.ActiveScene.CreateObject("UIController").AddComponent<HudHolder>();
        holder.cash_text_UI = scene.Engine.FindPath("Canvas/PausePanel/Title");

        Assert.Null(runner.Run("text", "Canvas/PausePanel/Resume"));
        Assert.Null(runner.Run("text", Map(("object", "UIController"), ("component", "HudHolder"), ("field", "cash_text_UI"))));

        // Lines are compared as exact strings, so the order of the JSON keys counts. The argument
        // is echoed under "text" in the form it was given, a string or a map.
        Assert.Equal(
            new[]
            {
                """{"text":"Canvas/PausePanel/Resume","value":"Resume"}""",
                """{"text":{"object":"UIController","component":"HudHolder","field":"cash_text_UI"},"value":"Paused"}""",
            },
            runner.Lines);
    }

    /// <summary>
    /// The step is given the class and field names as strings, so renaming either one here breaks
    /// the test when it runs, not when it compiles.
    /// </summary>
    public sealed class HudHolder : Behaviour
    {
        public SceneObject? cash_text_UI;
    }

    [Fact]
    public void Shown_and_ui_report_what_the_player_sees()
    {
        var (scene, runner, resume) = PausePanel();
        using var _ = scene;
        // A button that cannot be used is still shown: "ui" has to list it and report interactable
        // as false.
        resume.Interactable = false;

        runner.Run("ui", new Dictionary<string, object?>());
        runner.Run("shown", "Canvas/PausePanel");
        scene.Engine.FindPath("Canvas/PausePanel")!.SetActive(false);
        runner.Run("shown", "Canvas/PausePanel");
        runner.Run("ui", new Dictionary<string, object?>());

        // Four runs wrote one line apiece, so the indexes follow the call order: ui, shown, shown,
        // ui.
        var lines = runner.Lines;
        var shown = JsonDocument.Parse(lines[0]).RootElement.GetProperty("ui").EnumerateArray().ToList();
        // Parents come before their children, and Resume's whole branch comes before its sibling
        // Title. The canvas itself is not listed, which is why hiding the panel leaves an empty
        // list.
        Assert.Equal(new[] { "Canvas/PausePanel", "Canvas/PausePanel/Resume", "Canvas/PausePanel/Resume/Text", "Canvas/PausePanel/Title" },
            shown.Select(e => e.GetProperty("path").GetString()));
        Assert.Equal("Resume", shown[1].GetProperty("text").GetString());
        Assert.False(shown[1].GetProperty("interactable").GetBoolean());
        Assert.Equal("""{"shown":"Canvas/PausePanel","value":true}""", lines[1]);
        Assert.Equal("""{"shown":"Canvas/PausePanel","value":false}""", lines[2]);
        Assert.Equal("""{"ui":[]}""", lines[3]);
    }

    public sealed class Probe : Behaviour
    {
        /// <summary>
        /// One entry per frame: the button, the Escape key and the vertical axis as a component
        /// would read them, with "-" for what is not down.
        /// </summary>
        public readonly List<string> Frames = new();

        protected internal override void OnFrame()
        {
            var input = Engine!.GetSystem<InputSystem>();
            Frames.Add($"{(input.GetButton(InputName.RB) ? "RB" : "-")} {(input.GetKeyDown(Key.Escape) ? "Esc" : "-")} {input.GetAxis("Vertical")}");
        }
    }

    [Fact]
    public void Press_key_hold_release_and_axis_drive_the_same_input_a_player_does()
    {
        using var scene = new UiScene();
        var runner = new Runner(scene);
        var probe = scene.Engine.ActiveScene.CreateObject("Probe").AddComponent<Probe>();
        scene.Frames();
        // Drops what the set-up frame logged, so the first entry belongs to the first step.
        probe.Frames.Clear();

        Assert.Null(runner.Run("press", "RB"));      // one frame
        scene.Frames();
        Assert.Null(runner.Run("key", "Escape"));    // one frame
        Assert.Null(runner.Run("hold", "RB"));
        scene.Frames();
        Assert.Null(runner.Run("axis", Map(("Horizontal", 0L), ("Vertical", 1L))));
        scene.Frames();
        Assert.Null(runner.Run("release", "RB"));
        Assert.Null(runner.Run("axis", Map(("Vertical", 0.0))));

        // Six runs cost one frame each and the three bare Frames calls add one more each, which
        // makes nine entries. A press is gone by the next frame, while hold and axis last until
        // release or a new axis value: Vertical stays 1 through the release and falls to 0 with
        // the last step.
        Assert.Equal(new[] { "RB - 0", "- - 0", "- Esc 0", "RB - 0", "RB - 0", "RB - 1", "RB - 1", "- - 1", "- - 0" }, probe.Frames);
    }

    [Theory]
    [InlineData("key", "Nope", "key: 'Nope' is not a key name (such as Escape, K, Space, Digit1, F5)")]
    [InlineData("axis", "Vertical", "axis: expected a map of axis names to values, such as { Horizontal: 0, Vertical: 1 }")]
    [InlineData("drag", "left", "drag: expected { from: [x, y], to: [x, y], seconds: s }")]
    [InlineData("press", null, "press: expected a virtual button or key name")]
    public void A_step_with_a_bad_argument_is_refused_when_the_script_is_read_with_a_clear_reason(string key, object? argument, string reason)
    {
        // The argument is checked while the step is being created, so a bad one throws before any
        // scene or frame is needed.
        var refused = Assert.Throws<ScriptStepException>(() => ScriptSteps.TryCreate(key, argument, out _));
        Assert.Equal(reason, refused.Message);
    }

    [Fact]
    public void Drag_presses_moves_over_its_time_and_lets_go_at_the_end()
    {
        using var scene = new UiScene();
        var runner = new Runner(scene);
        var area = scene.Element("Wheel", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).SceneObject;
        area.AddComponent<Image>();
        var trigger = area.AddComponent<EventTrigger>();
        var seen = new List<(EventTriggerType Type, Vector2 At)>();
        // The three handlers append to one list, so the order between kinds of event can be
        // checked as well as their positions.
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add((EventTriggerType.PointerDown, e.Position)));
        trigger.Add(EventTriggerType.Drag, e => seen.Add((EventTriggerType.Drag, e.Position)));
        trigger.Add(EventTriggerType.PointerUp, e => seen.Add((EventTriggerType.PointerUp, e.Position)));

        Assert.Null(runner.Run("drag", Map(("from", new List<object?> { 500L, 300L }), ("to", new List<object?> { 700L, 300L }), ("seconds", 0.5))));

        Assert.Equal((EventTriggerType.PointerDown, new Vector2(500, 300)), seen[0]);
        Assert.Equal((EventTriggerType.PointerUp, new Vector2(700, 300)), seen[^1]);
        var drags = seen.Where(s => s.Type == EventTriggerType.Drag).Select(s => s.At.X).ToList();
        // Half a second at 60 frames a second is 30 drags, with one to spare either way.
        Assert.InRange(drags.Count, 29, 31);
        // Equal to its sorted self, so the pointer does not step back on its way from 500 to 700.
        Assert.Equal(drags.OrderBy(x => x), drags);
        Assert.Equal(700f, drags[^1], 3);
    }

    [Fact]
    public void Tap_goes_down_the_camera_ray_to_the_object_unless_the_interface_covers_it()
    {
        using var scene = new UiScene();
        var runner = new Runner(scene);
        var camera = scene.Engine.ActiveScene.CreateObject("MainCamera");
        camera.Transform.Position = new Vector3(0, 2, -10);
        camera.AddComponent<KageCity.Platform.Rendering.Camera>();
        var thug = scene.Engine.ActiveScene.CreateObject("Thug1");
        // Off to the right of the camera's line of sight and a little below it, so a ray through
        // the screen centre would miss and the step has to aim at the object.
        thug.Transform.Position = new Vector3(3, 1, 5);
        var collider = thug.AddComponent<KageCity.Platform.Physics.SphereCollider>();
        var rays = new List<Vector3>();
        // Meets the thug's collider when the ray passes within its radius.
        scene.Input.PickCollider = (origin, direction, _) =>
        {
            rays.Add(direction);
            // Distance along the ray to the point closest to the thug. This holds for a direction
            // of length one.
            var along = Vector3.Dot(thug.Transform.Position - origin, direction);
            return Vector3.Distance(origin + direction * along, thug.Transform.Position) < 0.5f ? collider : null;
        };

        Assert.Null(runner.Run("tap", "Thug1"));
        Assert.Same(thug, scene.Input.LastTapped);

        scene.Element("Cover", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).SceneObject.AddComponent<Image>();
        Assert.Equal("tap: 'Thug1' is behind 'Canvas/Cover'", runner.Run("tap", "Thug1"));
        // Still the one ray from the first tap: the covered tap is refused before anything is cast
        // into the scene.
        Assert.Single(rays);
    }
}
