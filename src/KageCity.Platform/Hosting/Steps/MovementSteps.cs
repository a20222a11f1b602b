using System.Globalization;
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.Hosting.Steps;

/// <summary>
/// Walks the player to a place as a person with a stick would: every frame it pushes the movement axes
/// toward the target, relative to the camera the player sees through, easing off over the last metre, and
/// lets go once the player stands within the distance. It fails when the timeout (real time) runs out first.
/// <code>
/// - steer: { to: Crow2, within: 1.5, timeout: 20 }        # an object by name or path
/// - steer: { to: [4, 0, 12], within: 0.5, timeout: 8 }    # a point; its height does not count
/// </code>
/// </summary>
internal sealed class SteerStep : IScriptStep
{
    public const string PlayerTag = "Player";
    private const double DefaultWithin = 0.5;
    private const double DefaultTimeout = 10;
    // Full push until this close, then less, down to a walk, so that the player does not run past.
    private const float EaseDistance = 1f;
    private const float LeastPush = 0.3f;

    private readonly string? targetName;
    private readonly Vector3 targetPoint;
    private readonly float within;
    private readonly double timeout;
    private double? start;

    private SteerStep(string? targetName, Vector3 targetPoint, float within, double timeout)
    {
        this.targetName = targetName;
        this.targetPoint = targetPoint;
        this.within = within;
        this.timeout = timeout;
    }

    public static IScriptStep Create(object? argument)
    {
        var args = ScriptArgs.Map("steer", argument, "to", "within", "timeout");
        var within = args.Has("within") ? args.Number("within") : DefaultWithin;
        var timeout = args.Has("timeout") ? args.Number("timeout") : DefaultTimeout;
        return args.Raw("to") switch
        {
            string name when name.Length > 0 => new SteerStep(name, Vector3.Zero, (float)within, timeout),
            List<object?> { Count: 3 } point when TryPoint(point, out var at) => new SteerStep(null, at, (float)within, timeout),
            _ => throw new ScriptStepException("'steer' needs to: an object's name or path, or a point [x, y, z]"),
        };
    }

    public bool Advance(ScriptContext context)
    {
        var engine = context.Engine;
        var input = engine.GetSystem<InputSystem>();
        var now = engine.Clock.PreciseRealTime;
        start ??= now;
        var player = engine.FindWithTag(PlayerTag);
        if (player is null) return Stop(context, input, "steer: no active object is tagged Player");
        Vector3 target;
        if (targetName is not null)
        {
            var found = engine.Find(targetName) ?? engine.FindPath(targetName);
            if (found is null) return Stop(context, input, $"steer: no object '{targetName}'");
            target = found.Transform.Position;
        }
        else
        {
            target = targetPoint;
        }

        var offset = Maths.Flat(target - player.Transform.Position);
        var distance = offset.Length();
        if (distance <= within)
        {
            Release(input);
            return true;
        }
        if (now - start.Value >= timeout - TimeSteps.Tolerance)
        {
            return Stop(context, input, string.Create(CultureInfo.InvariantCulture,
                $"steer: timed out after {timeout} s, {distance:0.##} m from {Describe()} (within {within} m wanted)"));
        }

        // The stick is read in the camera's frame: up is away from the camera.
        var camera = input.CurrentCamera(engine);
        var forward = camera is null ? Vector3.UnitZ : Maths.Flat(camera.Transform.Forward);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var direction = offset / distance;
        var push = Math.Clamp((distance - within) / EaseDistance, LeastPush, 1f);
        input.Scripted.SetAxis(InputBindings.Horizontal, Vector3.Dot(direction, right) * push);
        input.Scripted.SetAxis(InputBindings.Vertical, Vector3.Dot(direction, forward) * push);
        return false;
    }

    private string Describe() => targetName ?? string.Create(CultureInfo.InvariantCulture, $"[{targetPoint.X}, {targetPoint.Y}, {targetPoint.Z}]");

    private static bool Stop(ScriptContext context, InputSystem input, string reason)
    {
        Release(input);
        context.Fail(reason);
        return true;
    }

    private static void Release(InputSystem input)
    {
        input.Scripted.SetAxis(InputBindings.Horizontal, 0f);
        input.Scripted.SetAxis(InputBindings.Vertical, 0f);
    }

    private static bool TryPoint(List<object?> items, out Vector3 point)
    {
        var values = new float[3];
        for (var i = 0; i < 3; i++)
        {
            switch (items[i])
            {
                case long l: values[i] = l; break;
                case double d when double.IsFinite(d): values[i] = (float)d; break;
                default:
                    point = default;
                    return false;
            }
        }
        point = new Vector3(values[0], values[1], values[2]);
        return true;
    }
}

/// <summary>
/// Turns the camera as the mouse would: it writes the look axes (degrees this frame) a degree a frame or
/// less until the whole turn is given, yaw to the right and pitch up being positive.
/// <code>
/// - look: { yaw: 30, pitch: -5 }
/// </code>
/// </summary>
internal sealed class LookStep : IScriptStep
{
    // The most one frame turns: what an axis carries, and a brisk but readable turn of 60 degrees a second.
    private const float DegreesPerFrame = 1f;

    private float yawLeft;
    private float pitchLeft;

    private LookStep(float yaw, float pitch)
    {
        yawLeft = yaw;
        pitchLeft = pitch;
    }

    public static IScriptStep Create(object? argument)
    {
        var args = ScriptArgs.Map("look", argument, "yaw", "pitch");
        if (!args.Has("yaw") && !args.Has("pitch")) throw new ScriptStepException("'look' needs yaw:, pitch: or both, in degrees");
        return new LookStep(Degrees(args, "yaw"), Degrees(args, "pitch"));
    }

    private static float Degrees(ScriptArgs args, string key) => args.Raw(key) switch
    {
        null => 0f,
        long l => l,
        double d when double.IsFinite(d) => (float)d,
        var other => throw new ScriptStepException($"'look' needs {key}: a number of degrees; got {ScriptValues.ToJson(other)}"),
    };

    public bool Advance(ScriptContext context)
    {
        var input = context.Engine.GetSystem<InputSystem>().Scripted;
        if (MathF.Abs(yawLeft) < 1e-4f && MathF.Abs(pitchLeft) < 1e-4f) return true;
        var yaw = Math.Clamp(yawLeft, -DegreesPerFrame, DegreesPerFrame);
        var pitch = Math.Clamp(pitchLeft, -DegreesPerFrame, DegreesPerFrame);
        yawLeft -= yaw;
        pitchLeft -= pitch;
        // A turn of the view for one frame, as a mouse movement is.
        input.Look(yaw, pitch);
        return false;
    }
}
