using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

internal enum TemplateState { Building, Binding, Done }

/// <summary>A template file read once and kept as a detached object that placements copy.</summary>
internal sealed class TemplateEntry
{
    public TemplateEntry(string fullPath, string display, string textHash)
    {
        FullPath = fullPath;
        Display = display;
        TextHash = textHash;
    }

    public string FullPath { get; }
    public string Display { get; }
    public string TextHash { get; }
    public SceneObject Root { get; set; } = new("?");
    public TemplateState State { get; set; }
    public bool Failed { get; set; }

    /// <summary>The templates this one places or refers to, for content keys.</summary>
    public HashSet<TemplateEntry> Uses { get; set; } = new();
}

/// <summary>The file being read: where its paths resolve and what waits for its objects to exist.</summary>
internal sealed class FileScope
{
    public FileScope(string display, SceneObject? templateRoot = null)
    {
        Display = display;
        TemplateRoot = templateRoot;
    }

    public string Display { get; }

    /// <summary>In a template, paths start at its root; in a scene, at the scene's roots.</summary>
    public SceneObject? TemplateRoot { get; set; }

    public List<SceneObject> Roots { get; } = new();

    /// <summary>For values read outside a file (an automation script), paths are looked up here instead.</summary>
    public Func<string, SceneObject?>? FindObject { get; init; }
    public List<(Component Component, MapNode Fields, string ObjectPath)> Fields { get; } = new();
    public HashSet<TemplateEntry> Uses { get; } = new();
}
