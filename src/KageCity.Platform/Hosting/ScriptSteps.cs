using KageCity.Platform.Core;
using KageCity.Platform.Hosting.Steps;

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

    /// <summary>The real time the frame about to run will take, set by the host before each boundary.</summary>
    public double ComingFrameSeconds { get; set; } = HeadlessHost.FrameSeconds;

    /// <summary>Real time as it will be once the coming frame has run.</summary>
    public double RealTimeAfterFrame => Engine.Clock.PreciseRealTime + ComingFrameSeconds;

    public void Fail(string reason) => Failure ??= reason;
}

/// <summary>One running step of an automation script.</summary>
public interface IScriptStep
{
    /// <summary>Called before each frame until it returns true; the first call is in the frame after the previous step finished.</summary>
    bool Advance(ScriptContext context);
}

/// <summary>
/// A query of an automation script: a value read from the running game. A query is a step of its own,
/// which prints one JSON line {"key": argument, "value": value}, and it can be tested by until: and expect:.
/// </summary>
public interface IScriptQuery
{
    /// <summary>The current value; throws <see cref="ScriptStepException"/> when it cannot be read now.</summary>
    object? Evaluate(ScriptContext context);
}

/// <summary>A step that cannot be made from its argument (when the script is read) or cannot run (when it runs).</summary>
public sealed class ScriptStepException : Exception
{
    public ScriptStepException(string message) : base(message) { }
}

/// <summary>
/// Implemented by a subsystem's class (public, with a constructor taking nothing) that registers its script
/// steps. Every such class in the loaded KageCity assemblies is found and run before a script is read.
/// </summary>
public interface IScriptStepProvider
{
    void RegisterSteps();
}

/// <summary>
/// Step kinds by their key in the script ("wait", "press", "click"...). Each subsystem registers its own
/// steps; the argument is the YAML value as plain data: string, long, double, bool, List&lt;object?&gt; or
/// Dictionary&lt;string, object?&gt;. A factory that throws (best a <see cref="ScriptStepException"/>) makes
/// the script be refused with the file and line of the step, before it runs.
/// </summary>
public static class ScriptSteps
{
    private static readonly Dictionary<string, Func<object?, IScriptStep>> Factories = new();
    private static readonly Dictionary<string, Func<object?, IScriptQuery>> QueryFactories = new();
    private static readonly object Gate = new();

    private static readonly HashSet<System.Reflection.Assembly> Scanned = new();

    static ScriptSteps()
    {
        BuiltInSteps.RegisterAll();
        FindProviders();
    }

    /// <summary>Runs the step providers of assemblies loaded since the last look.</summary>
    private static void FindProviders()
    {
        var platform = typeof(ScriptSteps).Assembly;
        var platformName = platform.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            lock (Gate)
            {
                if (!Scanned.Add(assembly)) continue;
            }
            if (assembly.IsDynamic) continue;
            if (assembly != platform && !assembly.GetReferencedAssemblies().Any(r => r.Name == platformName)) continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is null) continue;
                if (!type.IsClass || type.IsAbstract || !typeof(IScriptStepProvider).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null) continue;
                ((IScriptStepProvider)Activator.CreateInstance(type)!).RegisterSteps();
            }
        }
    }

    public static void Register(string key, Func<object?, IScriptStep> factory)
    {
        lock (Gate) Factories[key] = factory;
    }

    /// <summary>Registers a query: usable as a step that prints its value, and inside until: and expect:.</summary>
    public static void RegisterQuery(string key, Func<object?, IScriptQuery> factory)
    {
        lock (Gate)
        {
            QueryFactories[key] = factory;
            Factories[key] = argument => new QueryStep(key, argument, factory(argument));
        }
    }

    public static bool TryCreate(string key, object? argument, out IScriptStep step)
    {
        Func<object?, IScriptStep>? factory;
        lock (Gate) Factories.TryGetValue(key, out factory);
        if (factory is null)
        {
            // A subsystem's assembly may have loaded after the first look.
            FindProviders();
            lock (Gate) Factories.TryGetValue(key, out factory);
        }
        step = factory?.Invoke(argument)!;
        return factory is not null;
    }

    public static bool TryCreateQuery(string key, object? argument, out IScriptQuery query)
    {
        Func<object?, IScriptQuery>? factory;
        lock (Gate) QueryFactories.TryGetValue(key, out factory);
        query = factory?.Invoke(argument)!;
        return factory is not null;
    }

    public static bool IsQuery(string key)
    {
        lock (Gate) return QueryFactories.ContainsKey(key);
    }

    public static IReadOnlyCollection<string> Keys
    {
        get { lock (Gate) return Factories.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }
}
