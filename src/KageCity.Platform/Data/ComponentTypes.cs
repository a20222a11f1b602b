using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>
/// The component classes scene data can name. Platform cannot reference the game, so the table is
/// filled from the loaded KageCity assemblies, the KageCity assemblies the application ships, and
/// whatever is registered explicitly.
/// </summary>
public static class ComponentTypes
{
    private const string OurPrefix = "KageCity";

    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static bool shippedLoaded;

    /// <summary>Adds the component classes of an assembly (the executable and tests register the game's).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) Scan(assembly);
    }

    /// <summary>The component class of a simple or full name; null with the reason when there is none or more than one.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            ScanLoaded();
            var type = Lookup(name, out error);
            error ??= type is null ? $"unknown component '{name}'" : null;
            return type;
        }
    }

    private static Type? Lookup(string name, out string? error)
    {
        error = null;
        if (ByFullName.TryGetValue(name, out var exact)) return exact;
        if (!BySimpleName.TryGetValue(name, out var matches)) return null;
        if (matches.Count == 1) return matches[0];
        error = $"component name '{name}' is ambiguous: {string.Join(" and ", matches.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
        return null;
    }

    // Every look checks for KageCity assemblies loaded since the last one.
    private static void ScanLoaded()
    {
        if (!shippedLoaded)
        {
            shippedLoaded = true;
            LoadShipped();
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Contains(assembly) && IsOurs(assembly.GetName())) Scan(assembly);
        }
    }

    // Loads by name only those of our assemblies the application already lists as its own, so
    // nothing outside the build is ever run.
    private static void LoadShipped()
    {
        string[] files;
        try { files = Directory.GetFiles(AppContext.BaseDirectory, OurPrefix + "*.dll"); }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            var name = new AssemblyName(Path.GetFileNameWithoutExtension(file));
            try { Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static bool IsOurs(AssemblyName name) => name.Name is { } n && (n == OurPrefix || n.StartsWith(OurPrefix + ".", StringComparison.Ordinal));

    private static void Scan(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            // Only public classes: tests keep private fixture components that data must not reach.
            if (type is null || !type.IsVisible || type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
            if (type.FullName is { } full) ByFullName[full] = type;
            if (!BySimpleName.TryGetValue(type.Name, out var list)) BySimpleName[type.Name] = list = new List<Type>();
            if (!list.Contains(type)) list.Add(type);
        }
    }
}
