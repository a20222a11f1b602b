/*
 * Requests a scene load on the first Advance, then holds the script until the engine no longer
 * reports the load as pending. A file path is checked when the step is created, but a build index
 * only when it runs, as the scene count comes from the engine. Problems are thrown as
 * ScriptStepException, which ScriptRunner records as the script's failure.
 */
namespace KageCity.Platform.Hosting.Steps;

/// <summary>Loads a scene by build index or by file, and checks that it loaded before the next step.</summary>
internal sealed class LoadStep : IScriptStep
{
    private readonly int? buildIndex;
    private readonly string? file;
    private bool requested;

    private LoadStep(int? buildIndex, string? file)
    {
        this.buildIndex = buildIndex;
        this.file = file;
    }

    public static IScriptStep Create(object? argument)
    {
        switch (argument)
        {
            // The upper bound keeps the cast to int from overflowing.
            case long index and >= 0 and <= int.MaxValue:
                return new LoadStep((int)index, null);
            case string path when path.Length > 0:
                var full = Path.GetFullPath(path);
                if (!File.Exists(full)) throw new ScriptStepException($"no scene file '{path}' (looked for {full})");
                return new LoadStep(null, full);
            default:
                throw new ScriptStepException($"'load' takes a build index or a scene file; got {ScriptValues.ToJson(argument)}");
        }
    }

    public bool Advance(ScriptContext context)
    {
        var engine = context.Engine;
        if (!requested)
        {
            requested = true;
            if (buildIndex is { } index)
            {
                // Without a scene list the count is 0, so every index is refused.
                var count = engine.Scenes?.SceneCount ?? 0;
                if (index >= count) throw new ScriptStepException($"no scene at build index {index}: the build list has {count}");
                engine.LoadScene(index);
            }
            else
            {
                engine.LoadSceneFile(file!);
            }
            return false;
        }
        if (engine.IsLoadPending) return false;
        // Read only once nothing is pending, when the error can be taken as this load's result.
        if (engine.ActiveScene.LoadError is { } error) throw new ScriptStepException($"the scene did not load: {error}");
        return true;
    }
}
