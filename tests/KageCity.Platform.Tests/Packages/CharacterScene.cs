using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;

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

    public void Press(InputName button)
    {
        Keys.PressButton(button.ToString());
        Run(1);
    }

    public void Dispose()
    {
        var thrown = Engine.Log.ExceptionCount;
        var texts = string.Join("\n", Engine.Log.Texts);
        Engine.Shutdown();
        if (thrown > 0) throw new InvalidOperationException("A callback threw: " + texts);
    }
}
