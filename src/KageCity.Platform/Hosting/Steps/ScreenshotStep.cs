using KageCity.Platform.Rendering;

namespace KageCity.Platform.Hosting.Steps;

/// <summary>Saves the next drawn frame; a relative path goes to the data directory. Without a window there is nothing to save.</summary>
internal sealed class ScreenshotStep : IScriptStep
{
    private readonly string path;

    public ScreenshotStep(string path) => this.path = path;

    public bool Advance(ScriptContext context)
    {
        var full = Path.GetFullPath(Path.Combine(context.DataDirectory, path));
        var renderer = context.Engine.FindSystem<RenderSystem>();
        if (renderer is null)
        {
            var note = new Dictionary<string, object?> { ["screenshot"] = path, ["value"] = null, ["note"] = "skipped: no window" };
            context.Output.WriteLine(ScriptValues.ToJson(note));
            return true;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        renderer.RequestCapture(full);
        return true;
    }
}
