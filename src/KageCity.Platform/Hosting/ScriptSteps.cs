using KageCity.Platform.Core;

namespace KageCity.Platform.Hosting;

/// <summary>What a script step can reach: the engine, the output for query lines, and a way to fail the script.</summary>
public sealed class ScriptContext
{
    public ScriptContext(Engine engine, TextWriter output, string dataDirectory)
    {
        Engine = engine;
        Output = output;
        DataDirectory = dataDirectory;
    }

    public Engine Engine { get; }
    public TextWriter Output { get; }
    public string DataDirectory { get; }
    public string? Failure { get; private set; }

    public void Fail(string reason) => Failure ??= reason;
}

/// <summary>One running step of an automation script.</summary>
public interface IScriptStep
{
    /// <summary>Called before each frame until it returns true; the first call is in the frame after the previous step finished.</summary>
    bool Advance(ScriptContext context);
}

/// <summary>
/// Step kinds by their key in the script ("wait", "press", "click"...). Each subsystem registers its own
/// steps; the argument is the YAML value as plain data: string, long, double, bool, List&lt;object?&gt; or
/// Dictionary&lt;string, object?&gt;.
/// </summary>
public static class ScriptSteps
{
    private static readonly Dictionary<string, Func<object?, IScriptStep>> Factories = new();
    private static readonly object Gate = new();

    public static void Register(string key, Func<object?, IScriptStep> factory)
    {
        lock (Gate) Factories[key] = factory;
    }

    public static bool TryCreate(string key, object? argument, out IScriptStep step)
    {
        Func<object?, IScriptStep>? factory;
        lock (Gate) Factories.TryGetValue(key, out factory);
        step = factory?.Invoke(argument)!;
        return factory is not null;
    }

    public static IReadOnlyCollection<string> Keys
    {
        get { lock (Gate) return Factories.Keys.ToArray(); }
    }
}
