using KageCity.Tests;
using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Animation;

/// <summary>
/// An engine and a scratch folder of animation files written by the test, so each test reads its
/// controller and clips next to its assertions. Fails the test if any callback threw.
/// </summary>
internal sealed class AnimationFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly string folder = TestEnvironment.Scratch("anim");

    public AnimationFixture()
    {
        Directory.CreateDirectory(folder);
        Engine = new Engine();
    }

    public Engine Engine { get; }

    /// <summary>Writes a file into the scratch folder and returns its full path.</summary>
    public string Write(string name, string yaml)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, yaml);
        return path;
    }

    /// <summary>An object with a controller playing the given controller file, and an "Arm" child that clips may turn.</summary>
    public AnimationController Character(string controllerPath, string name = "Character")
    {
        var obj = Engine.ActiveScene.CreateObject(name);
        Engine.ActiveScene.CreateObject("Arm", obj.Transform);
        var controller = obj.AddComponent<AnimationController>();
        controller.Controller = controllerPath;
        return controller;
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds / Frame));

    public IEnumerable<string> Lines(LogLevel level) => Engine.Log.Snapshot().Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>The X angle in degrees (about the local X axis) of a transform's local rotation, in -180..180.</summary>
    public static float Pitch(Transform t)
    {
        var x = Maths.ToEuler(t.LocalRotation).X;
        return x > 180f ? x - 360f : x;
    }

    public static float AngleFromRest(Transform t) => Maths.QuaternionAngle(Quaternion.Identity, t.LocalRotation);

    /// <summary>The game's own content folder, found upwards from the test binaries.</summary>
    public static string ContentFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"content/{relative} was not found above {AppContext.BaseDirectory}");
    }

    public void Dispose()
    {
        Engine.Shutdown();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        var exceptions = Engine.Log.Snapshot().Where(l => l.Level == LogLevel.Exception).ToList();
        if (exceptions.Count > 0) throw new Xunit.Sdk.XunitException("A callback threw: " + exceptions[0].Text);
    }
}

/// <summary>Receives clip events and notes each call with the game time it came at.</summary>
internal sealed class EventCounter : Behaviour
{
    public readonly List<(string Name, float Time, object? Argument)> Calls = new();

    public void Strike() => Calls.Add(("Strike", GameTime.Time, null));

    public void Step(int foot) => Calls.Add(("Step", GameTime.Time, foot));

    public int Count(string name) => Calls.Count(c => c.Name == name);
}
