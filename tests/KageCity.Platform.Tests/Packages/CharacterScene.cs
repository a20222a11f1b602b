using System.Collections;
using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.Packages;

/// <summary>
/// A character on foot in a scene built in code: a ground box with its top at 0 and a player (a capsule
/// 1.8 m tall on a kinematic body, the controller) standing on it, driven by the scripted input as a
/// player's keys would drive it. Frames of 1/60 s; the camera is left out, so moves are in world axes.
/// </summary>
internal sealed class CharacterScene : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public CharacterScene(Vector3? start = null, float groundThickness = 1f)
    {
        Ground = Box("Ground", new Vector3(0f, -groundThickness / 2f, 0f), new Vector3(200f, groundThickness, 200f));
        Player = Engine.ActiveScene.CreateObject("Player");
        Player.Tag = "Player";
        Player.Transform.Position = start ?? Vector3.Zero;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.32f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = Player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Controller = Player.AddComponent<ThirdPersonController>();
    }

    public Engine Engine { get; } = new();
    public SceneObject Ground { get; }
    public SceneObject Player { get; }
    public ThirdPersonController Controller { get; }
    public ScriptedInputSource Keys => Engine.GetSystem<InputSystem>().Scripted;
    public Vector3 Position => Player.Transform.Position;

    /// <summary>The shipped animation controller of the player, on the player (no rig: only its states and parameters count here).</summary>
    public AnimationController Animate()
    {
        var animator = Player.AddComponent<AnimationController>();
        animator.Controller = "animation/player.yaml";
        return animator;
    }

    /// <summary>A character HUD: health bar, damage flash, stamina bar and the fading message, as the level's HUD has them.</summary>
    public vHUDController Hud()
    {
        var canvas = Engine.ActiveScene.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        var bar = Engine.ActiveScene.CreateObject("Health", canvas.Transform);
        var hud = bar.AddComponent<vHUDController>();
        hud.Health_Filler = Engine.ActiveScene.CreateObject("Fill", bar.Transform).AddComponent<Image>();
        hud.Health_Filler.Fill = FillMethod.Horizontal;
        hud.damageImage = Engine.ActiveScene.CreateObject("Damage", canvas.Transform).AddComponent<Image>();
        hud.damageImage.Enabled = false;
        hud.StaminaFiller = Engine.ActiveScene.CreateObject("Stamina", canvas.Transform).AddComponent<Image>();
        hud.StaminaFiller.Fill = FillMethod.Horizontal;
        var message = Engine.ActiveScene.CreateObject("Message", canvas.Transform);
        hud.FadingText = message.AddComponent<Text>();
        message.SetActive(false);
        return hud;
    }

    /// <summary>An object named GameManager that writes down the level-failed sequences started on it.</summary>
    public LevelFailedLog GameManager() => Engine.ActiveScene.CreateObject("GameManager").AddComponent<LevelFailedLog>();

    /// <summary>A melee system on the player whose attacks cost the given stamina.</summary>
    public MeleeFixture Melee(float cost = 10f)
    {
        var melee = Player.AddComponent<MeleeFixture>();
        melee.Cost = cost;
        return melee;
    }

    public SceneObject Box(string name, Vector3 centre, Vector3 size, Vector3? euler = null)
    {
        var obj = Engine.ActiveScene.CreateObject(name);
        obj.Transform.Position = centre;
        if (euler is { } e) obj.Transform.Rotation = Maths.Euler(e);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds / Frame));

    /// <summary>Holds the stick (world axes here) for some seconds, then lets go.</summary>
    public void Push(float x, float z, double seconds)
    {
        Keys.SetAxis(InputBindings.Horizontal, x);
        Keys.SetAxis(InputBindings.Vertical, z);
        RunSeconds(seconds);
        Keys.SetAxis(InputBindings.Horizontal, 0f);
        Keys.SetAxis(InputBindings.Vertical, 0f);
    }

    /// <summary>Turns the view as a mouse would, a degree a frame at most, through the look axes.</summary>
    public void Look(float yaw, float pitch)
    {
        while (MathF.Abs(yaw) > 1e-4f || MathF.Abs(pitch) > 1e-4f)
        {
            var x = Math.Clamp(yaw, -1f, 1f);
            var y = Math.Clamp(pitch, -1f, 1f);
            Keys.Look(x, y);
            Run(1);
            yaw -= x;
            pitch -= y;
        }
    }

    public void Press(InputName button)
    {
        Keys.PressButton(button.ToString());
        Run(1);
    }

    /// <summary>Runs frames until the condition holds (or the limit), returning the seconds it took.</summary>
    public double RunUntil(Func<bool> condition, double limit = 10)
    {
        var frames = 0;
        while (!condition() && frames * Frame < limit)
        {
            Run(1);
            frames++;
        }
        return frames * Frame;
    }

    public void Dispose()
    {
        var thrown = Engine.Log.ExceptionCount;
        var texts = string.Join("\n", Engine.Log.Texts);
        Engine.Shutdown();
        if (thrown > 0) throw new InvalidOperationException("A callback threw: " + texts);
    }
}

internal sealed class LevelFailedLog : Behaviour
{
    public readonly List<int> Delays = new();

    public IEnumerator LevelFailed(int delay)
    {
        Delays.Add(delay);
        yield break;
    }
}

internal sealed class MeleeFixture : Behaviour, IMeleeManager
{
    public float Cost = 10f;
    public int Drops;

    public float AttackStaminaCost => Cost;
    public float AttackRecoveryDelay => 0.5f;
    public float HeavyAttackStaminaCost => Cost * 2f;
    public float HeavyAttackRecoveryDelay => 1f;
    public void DropWeapons() => Drops++;
}
