using System.Reflection;
using KageCity.Platform.Data;

namespace KageCity.Content.Tests;

/// <summary>The shipped content folder, with the game's component types known to the loader.</summary>
internal static class GameContent
{
    private static readonly Lazy<string> RootFolder = new(() =>
    {
        ComponentTypes.Register(Assembly.Load(new AssemblyName("KageCity.Game")));
        return SceneCatalog.FindContentRoot();
    });

    public static string Root => RootFolder.Value;

    /// <summary>A fresh catalog, so that no test sees templates another test changed.</summary>
    public static SceneCatalog Catalog() => new(Root);

    public static IEnumerable<string> Files(string folder)
    {
        var path = Path.Combine(Root, folder);
        if (!Directory.Exists(path)) return Array.Empty<string>();
        return Directory.EnumerateFiles(path, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }
}
