/*
 * Turns parsed YAML trees into live objects in two passes that share a FileScope. ReadScene and
 * ReadTemplate first run BuildObject, which recurses through children and placed templates while
 * ApplyComponent queues field maps in scope.Fields; only then do they call BindFields. Template
 * results are cached in the catalog, so a template read once is copied for later placements.
 * Problems go to Errors and reading carries on with placeholders, so a returned object proves
 * nothing until ThrowIfFailed has been called.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>
/// One load of a scene or template file and everything it pulls in, or of a data file bound to a
/// plain data class (an animation controller, a clip, a sound recipe). Objects and components are
/// built first; fields are bound once the whole file's objects exist, so references can point
/// anywhere in it. Problems are collected, not thrown one by one.
/// </summary>
internal sealed partial class DataLoader
{
    private const string SceneObjectsKey = "objects";

    /// <summary>
    /// These lists only feed the "unknown key" messages. The switches in ApplyBlock and
    /// ApplyTransform decide what is accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "transform", "components", "children", "template" };
    private static readonly string[] PlacementKeys = { "overrides" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };

    private readonly SceneCatalog? catalog;
    /// <summary>
    /// Two lists with different lifetimes: created keeps the templates this load put in the
    /// catalog, so ThrowIfFailed can take them out again, while loading holds those still being
    /// read, outermost first, and supplies the chain for cycle messages.
    /// </summary>
    private readonly List<TemplateEntry> created = new();
    private readonly List<TemplateEntry> loading = new();

    /// <summary>A load of scenes and templates from the catalog; without one (for plain data files), no template can be named.</summary>
    public DataLoader(SceneCatalog? catalog, List<DataError>? errors = null)
    {
        this.catalog = catalog;
        Errors = errors ?? new List<DataError>();
    }

    public List<DataError> Errors { get; }

    /// <summary>
    /// A data file bound to a plain data class by the rules scene fields follow; null when anything
    /// in it is wrong, with every problem added to the errors as "file:line: place: what".
    /// </summary>
    /// <param name="what">Names the file's top level in messages: "recipe", "clip".</param>
    public static T? ReadFile<T>(string fullPath, string display, string what, List<DataError> errors) where T : class
    {
        var text = DataFile.ReadText(fullPath, display, errors);
        return text is null ? null : ReadText<T>(text, display, what, errors);
    }

    /// <summary>Text of a data file bound as <see cref="ReadFile{T}"/> binds it.</summary>
    public static T? ReadText<T>(string text, string display, string what, List<DataError> errors) where T : class
    {
        var loader = new DataLoader(catalog: null, errors);
        // The caller's list may already hold problems from other files, so success is judged by
        // whether the count grew during this read, not by the list being empty.
        var before = errors.Count;
        var root = YamlTree.Parse(text, display, errors);
        if (root is null) return null;
        // A plain data file has no objects to point at. This FindObject answers null for any path,
        // and Resolve asks it before looking at roots.
        var site = new Site(new FileScope(display) { FindObject = _ => null }, "", what);
        return loader.ReadValue(root, typeof(T), site, out var value) && errors.Count == before ? (T?)value : null;
    }

    /// <summary>Throws every problem found, after forgetting the templates this load read, since they may be incomplete.</summary>
    public void ThrowIfFailed()
    {
        if (Errors.Count == 0) return;
        // Failed entries would otherwise stay in the catalog, where Template answers null for them
        // without recording an error. Removing them makes the next load read the files again and
        // report afresh.
        foreach (var entry in created) catalog?.Templates.Remove(entry.FullPath);
        throw new SceneDataException(Errors.ToArray());
    }

    // ---- files ----

    public LoadedScene ReadScene(string fullPath)
    {
        var display = catalog?.Display(fullPath) ?? fullPath;
        var scope = new FileScope(display);
        var text = ReadText(fullPath, display);
        // Unreadable text still gives a LoadedScene, with no objects and an empty key, so that a
        // caller can go on collecting problems.
        if (text is null) return new LoadedScene(display, Array.Empty<SceneObject>(), "");

        var root = YamlTree.Parse(text, display, Errors);
        if (root is MapNode map)
        {
            foreach (var (key, value) in map.Entries)
            {
                if (key.Value != SceneObjectsKey)
                {
                    Error(scope, key, "", $"unknown key '{key.Value}'; a scene file holds 'objects:'");
                    continue;
                }
                // 'objects:' with nothing after it is a valid empty scene, not an error.
                if (value is ScalarNode { IsNull: true }) continue;
                if (value is not ListNode list)
                {
                    Error(scope, value, "", "'objects' must be a list of objects");
                    continue;
                }
                foreach (var item in list.Items)
                {
                    if (item is MapNode objectNode) scope.Roots.Add(BuildObject(objectNode, scope, null, "", null));
                    else Error(scope, item, "", "each object is a map (name:, components:, ...)");
                }
            }
        }
        else if (root is not null)
        {
            Error(scope, root, "", "a scene file is a map with a list of 'objects:'");
        }

        // Binding comes before ContentKey because scope.Uses can grow for as long as templates are
        // being looked up; a key taken earlier could miss one.
        BindFields(scope);
        return new LoadedScene(display, scope.Roots, ContentKey(text, scope.Uses));
    }

    /// <summary>A single value written as YAML text, read with the same rules as a field.</summary>
    public object? ReadValue(string text, Type type, Func<string, SceneObject?>? findObject)
    {
        var scope = new FileScope("value") { FindObject = findObject ?? (_ => null) };
        // Empty text would parse as a document with no value, so it is replaced by a quoted empty
        // string, which parses as an empty scalar.
        var node = YamlTree.Parse(text.Length == 0 ? "''" : text, scope.Display, Errors);
        return node is not null && ReadValue(node, type, new Site(scope, "", type.Name), out var value) ? value : null;
    }

    /// <summary>The template at a content path; null when it is missing or broken (the reason is recorded).</summary>
    public TemplateEntry? Template(string path, FileScope from, DataNode at, string objectPath, bool placing)
    {
        if (catalog is null)
        {
            Error(from, at, objectPath, "a template cannot be named here");
            return null;
        }
        if (!catalog.TryResolveDataPath(path, out var fullPath, out var why))
        {
            Error(from, at, objectPath, why);
            return null;
        }
        if (catalog.Templates.TryGetValue(fullPath, out var known))
        {
            // Its problems were recorded when the template was read, so a second use in the same
            // load stays silent instead of repeating them.
            if (known.Failed) return null;
            // Placing copies the template's object tree, which has to be built and bound by then.
            // A use that does not place takes the entry itself, even half read, so two templates
            // may refer to each other through fields but may not contain each other.
            if (placing && known.State != TemplateState.Done)
            {
                // The chain starts at the repeated template, leaving out whatever led to it. With
                // A, B and C loading and C placing B, A is skipped and the message reads "B -> C
                // -> B".
                var chain = loading.SkipWhile(e => e != known).Select(e => e.Display).Append(known.Display);
                Error(from, at, objectPath, $"template cycle: {string.Join(" -> ", chain)}");
                return null;
            }
            // Recorded for each successful use, cached or new, because ContentKey follows Uses to
            // find the templates a scene depends on.
            from.Uses.Add(known);
            return known;
        }
        if (!File.Exists(fullPath))
        {
            Error(from, at, objectPath, $"missing template '{path}' (no file {catalog.Display(fullPath)})");
            return null;
        }
        var entry = ReadTemplate(catalog, fullPath);
        if (entry is not null) from.Uses.Add(entry);
        return entry;
    }

    /// <summary>
    /// Reads a template not yet in the catalog. It calls itself through BuildObject and Template
    /// when the file places others, so state is kept per entry and per scope, and the order of the
    /// steps below matters.
    /// </summary>
    private TemplateEntry? ReadTemplate(SceneCatalog catalog, string fullPath)
    {
        var display = catalog.Display(fullPath);
        var errorsBefore = Errors.Count;
        var text = ReadText(fullPath, display);
        if (text is null) return null;

        var entry = new TemplateEntry(fullPath, display, Hash(text));
        // Registered before its content is built. A nested placement of the same file then finds
        // this unfinished entry and reports a cycle; registered later, it would start reading the
        // file again and recurse without end.
        catalog.Templates[fullPath] = entry;
        created.Add(entry);
        loading.Add(entry);

        var scope = new FileScope(display);
        var root = YamlTree.Parse(text, display, Errors);
        if (root is MapNode map)
        {
            // The file name stands in for a missing name, so a root in templates/thug.yaml without
            // 'name:' is called "thug".
            entry.Root = BuildObject(map, scope, null, "", Path.GetFileNameWithoutExtension(fullPath));
        }
        else if (root is not null)
        {
            Error(scope, root, "", "a template file is one object: a map with name:, components:, children:, ...");
        }
        // Has to be set before BindFields: it is what makes Resolve read paths relative to the
        // template's root rather than search scene roots.
        scope.TemplateRoot = entry.Root;

        entry.State = TemplateState.Binding;
        BindFields(scope);
        entry.State = TemplateState.Done;
        entry.Uses = scope.Uses;
        loading.Remove(entry);

        // Errors from templates first read inside this one raise the count too, so a broken nested
        // template also fails the one that places it.
        entry.Failed = Errors.Count > errorsBefore;
        return entry.Failed ? null : entry;
    }

    private string? ReadText(string fullPath, string display) => DataFile.ReadText(fullPath, display, Errors);

    // ---- objects ----

    private SceneObject BuildObject(MapNode node, FileScope scope, Transform? parent, string parentPath, string? defaultName)
    {
        var name = node.Get("name") is { } nameNode ? ReadName(nameNode, scope, Join(parentPath, "?")) : null;
        var templateNode = node.Get("template");
        // Until a placed template is read, its file names the object in messages.
        var templateStem = templateNode is ScalarNode { IsNull: false } t ? Path.GetFileNameWithoutExtension(t.Value) : null;
        // The path used in messages before the object exists, taking the first name available. An
        // unnamed child of "UI" that places templates/thug.yaml is reported as "UI/thug".
        var provisionalPath = Join(parentPath, name ?? defaultName ?? templateStem ?? "?");
        SceneObject obj;
        var placed = templateNode is not null;
        if (templateNode is not null)
        {
            var entry = templateNode is ScalarNode { IsNull: false } path
                ? Template(path.Value, scope, templateNode, provisionalPath, placing: true)
                : null;
            if (templateNode is not ScalarNode { IsNull: false }) Error(scope, templateNode, provisionalPath, "'template' names a template file, e.g. templates/thug.yaml");
            // The cached root is shared by all placements, so each gets its own copy to change. If
            // the template could not be had, an empty object takes its place so the rest of the
            // entry is still checked.
            obj = entry is not null ? ObjectCopier.Copy(entry.Root) : new SceneObject(name ?? templateStem ?? "?");
        }
        else
        {
            // Only an object that places no template needs a name here; a placed one keeps the
            // name its template gave it.
            if (name is null && defaultName is null) Error(scope, node, provisionalPath, "an object needs a name");
            obj = new SceneObject(name ?? defaultName ?? "?");
        }
        if (name is not null) obj.Name = name;
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);

        // The name and template were handled above, so objectEntry tells ApplyBlock to pass over
        // those keys. The path is joined again because the copy's name may differ from the
        // provisional one.
        ApplyBlock(obj, node, scope, Join(parentPath, obj.Name), overriding: placed, objectEntry: true);
        return obj;
    }

    /// <summary>
    /// Applies the keys of an object entry, or of an override of a placed template. Overriding, the
    /// n-th entry of a component type sets the fields of the n-th such component the object has,
    /// and adds one when it has no more.
    /// </summary>
    private void ApplyBlock(SceneObject obj, MapNode node, FileScope scope, string objectPath, bool overriding, bool objectEntry)
    {
        // Counts are per block, so an override of a child starts again at that child's first
        // component of each type.
        var seen = new Dictionary<Type, int>();
        foreach (var (key, value) in node.Entries)
        {
            switch (key.Value)
            {
                case "name":
                    if (!objectEntry && ReadName(value, scope, objectPath) is { } rename) obj.Name = rename;
                    break;
                case "template":
                    if (!objectEntry) Error(scope, key, objectPath, "an override cannot place a template; add it under 'children:'");
                    break;
                case "tag":
                    if (ReadName(value, scope, objectPath) is { } tag) obj.Tag = tag;
                    break;
                case "layer":
                    ApplyLayer(obj, value, scope, objectPath);
                    break;
                case "active":
                    if (ReadValue(value, typeof(bool), new Site(scope, objectPath, "active"), out var active)) obj.SetActive((bool)active!);
                    break;
                case "transform":
                    ApplyTransform(obj.Transform, value, scope, objectPath);
                    break;
                case "components":
                    foreach (var item in Items(value, scope, objectPath, "components")) ApplyComponent(obj, item, scope, objectPath, overriding, seen);
                    break;
                case "children":
                    foreach (var item in Items(value, scope, objectPath, "children"))
                    {
                        // Children listed here are added, even when overriding; an existing child
                        // of a placed template is changed through 'overrides'. The result needs no
                        // storing, since SetParent attaches it.
                        if (item is MapNode child) BuildObject(child, scope, obj.Transform, objectPath, null);
                        else Error(scope, item, objectPath, "each child is a map (name:, components:, ...)");
                    }
                    break;
                // Without a placed template this case does not match and the key falls to default,
                // which explains where 'overrides' belongs.
                case "overrides" when overriding:
                    ApplyOverrides(obj, value, scope, objectPath);
                    break;
                default:
                    var known = overriding ? ObjectKeys.Concat(PlacementKeys) : ObjectKeys;
                    var hint = key.Value == "overrides" ? "'overrides' belongs to a placed template" : $"an object has {string.Join(", ", known)}";
                    Error(scope, key, objectPath, $"unknown key '{key.Value}'; {hint}");
                    break;
            }
        }
    }

    private void ApplyOverrides(SceneObject obj, DataNode value, FileScope scope, string objectPath)
    {
        if (value is ScalarNode { IsNull: true }) return;
        if (value is not MapNode map)
        {
            Error(scope, value, objectPath, "'overrides' maps a path inside the template to what changes there");
            return;
        }
        foreach (var (path, block) in map.Entries)
        {
            // Keys apply in file order, so the path is looked up in the object as earlier entries
            // left it. Renaming a child in one override changes the path that later overrides must
            // use.
            var target = obj.Transform.Find(path.Value);
            if (target is null)
            {
                Error(scope, path, objectPath, $"the template has no child '{path.Value}'");
                continue;
            }
            // The target block counts as overriding too, so it may hold its own 'overrides', with
            // paths relative to the target.
            if (block is MapNode blockMap) ApplyBlock(target.SceneObject, blockMap, scope, Join(objectPath, path.Value), overriding: true, objectEntry: false);
            else if (block is not ScalarNode { IsNull: true }) Error(scope, block, Join(objectPath, path.Value), "an override is a map (transform:, components:, ...)");
        }
    }

    private void ApplyComponent(SceneObject obj, DataNode item, FileScope scope, string objectPath, bool overriding, Dictionary<Type, int> seen)
    {
        ScalarNode typeNode;
        DataNode? fields = null;
        if (item is ScalarNode { IsNull: false } bare)
        {
            typeNode = bare;
        }
        else if (item is MapNode { Entries.Count: 1 } one)
        {
            (typeNode, fields) = (one.Entries[0].Key, one.Entries[0].Value);
        }
        else
        {
            Error(scope, item, objectPath, "a component entry is its type name, with its fields as a map: '- BoxCollider: { Size: [1, 2, 1] }'");
            return;
        }

        if (typeNode.Value == nameof(Transform))
        {
            Error(scope, typeNode, objectPath, "the transform is set with 'transform:', not as a component");
            return;
        }
        var type = ComponentTypes.Find(typeNode.Value, out var why);
        if (type is null)
        {
            Error(scope, typeNode, objectPath, why!);
            return;
        }

        Component? component = null;
        if (overriding)
        {
            // If the object has two BoxColliders, the first and second BoxCollider entries get
            // positions 0 and 1 and change those; a third gets 2, finds nothing and adds one.
            // Types must match exactly, so a component of a derived type is not counted.
            var nth = seen.GetValueOrDefault(type);
            seen[type] = nth + 1;
            component = obj.Components.Where(c => c.GetType() == type).ElementAtOrDefault(nth);
        }
        if (component is null)
        {
            try
            {
                component = obj.AddComponent(type);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps an exception thrown by a constructor, so the inner one carries
                // the useful message. Other exceptions are not caught here and end the load.
                Error(scope, typeNode, objectPath, $"{type.Name} could not be created: {e.InnerException.Message}");
                return;
            }
        }

        switch (fields)
        {
            case null or ScalarNode { IsNull: true }:
                break;
            case MapNode map:
                // Only queued: the values may name objects that are not built yet. A component
                // from a placed template already carries its template's values, so the map need
                // list only what differs.
                scope.Fields.Add((component, map, objectPath));
                break;
            default:
                Error(scope, fields, objectPath, $"the fields of {type.Name} are a map of name: value");
                break;
        }
    }

    private void ApplyLayer(SceneObject obj, DataNode value, FileScope scope, string objectPath)
    {
        if (ReadName(value, scope, objectPath) is not { } name) return;
        var layer = Layers.NameToLayer(name);
        if (layer >= 0) obj.Layer = layer;
        else Error(scope, value, objectPath, $"unknown layer '{name}' (add it to build.yaml 'layers:' if it is new)");
    }

    private void ApplyTransform(Transform transform, DataNode value, FileScope scope, string objectPath)
    {
        if (value is ScalarNode { IsNull: true }) return;
        if (value is not MapNode map)
        {
            Error(scope, value, objectPath, "'transform' is a map of position, rotation (Euler degrees) and scale");
            return;
        }
        // Keys left out keep their current value, so a placed template keeps the parts of its pose
        // that the entry does not mention.
        foreach (var (key, node) in map.Entries)
        {
            var site = new Site(scope, objectPath, "transform." + key.Value);
            switch (key.Value)
            {
                case "position":
                    if (ReadValue(node, typeof(System.Numerics.Vector3), site, out var position)) transform.LocalPosition = (System.Numerics.Vector3)position!;
                    break;
                case "rotation":
                    if (ReadValue(node, typeof(System.Numerics.Quaternion), site, out var rotation)) transform.LocalRotation = (System.Numerics.Quaternion)rotation!;
                    break;
                case "scale":
                    // A single number scales all axes, so 'scale: 2' gives (2, 2, 2). Anything but
                    // a scalar is read as a vector, and a bad scalar is not tried again as one.
                    if (node is ScalarNode && ReadValue(node, typeof(float), site, out var s)) transform.LocalScale = new System.Numerics.Vector3((float)s!);
                    else if (node is not ScalarNode && ReadValue(node, typeof(System.Numerics.Vector3), site, out var scale)) transform.LocalScale = (System.Numerics.Vector3)scale!;
                    break;
                default:
                    Error(scope, key, objectPath, $"unknown transform key '{key.Value}'; a transform has {string.Join(", ", TransformKeys)}");
                    break;
            }
        }
    }

    private string? ReadName(DataNode node, FileScope scope, string objectPath)
    {
        if (node is ScalarNode { IsNull: false } s) return s.Value;
        Error(scope, node, objectPath, "expected a name");
        return null;
    }

    private IEnumerable<DataNode> Items(DataNode node, FileScope scope, string objectPath, string what)
    {
        // Returns a finished list rather than yielding, so a wrong node is reported at the call
        // even if nobody enumerates the result. An empty key counts as an empty list.
        if (node is ListNode list) return list.Items;
        if (node is not ScalarNode { IsNull: true }) Error(scope, node, objectPath, $"'{what}' must be a list");
        return Array.Empty<DataNode>();
    }

    // ---- finding objects by path ----

    /// <summary>A path from a scene root ("UIController/HUD/Cash"), or in a template from its root ("." is the root).</summary>
    private static SceneObject? Resolve(FileScope scope, string path)
    {
        var trimmed = path.Trim().Trim('/');
        if (scope.FindObject is { } find) return find(trimmed);
        if (scope.TemplateRoot is { } templateRoot)
        {
            if (trimmed is "" or ".") return templateRoot;
            // The root's own name is not part of a template path: "./Arm/Hand" and "Arm/Hand" both
            // start at the root's children.
            return templateRoot.Transform.Find(trimmed.StartsWith("./", StringComparison.Ordinal) ? trimmed[2..] : trimmed)?.SceneObject;
        }
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        // Root names may repeat. A bare name returns the first match, while for
        // "UIController/HUD/Cash" each root called UIController is searched for "HUD/Cash" until
        // one has it.
        foreach (var root in scope.Roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(trimmed[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    // ---- helpers ----

    private void Error(FileScope scope, DataNode at, string objectPath, string message) =>
        Errors.Add(new DataError(scope.Display, at.Line, objectPath, message));

    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The scene text together with every template it reaches, so that editing a template changes the key.</summary>
    private static string ContentKey(string text, IEnumerable<TemplateEntry> uses)
    {
        var reached = new HashSet<TemplateEntry>();
        var stack = new Stack<TemplateEntry>(uses);
        while (stack.Count > 0)
        {
            var entry = stack.Pop();
            // Templates may refer to each other, so entries already reached are skipped; without
            // this the walk would not end.
            if (!reached.Add(entry)) continue;
            foreach (var next in entry.Uses) stack.Push(next);
        }
        var all = new StringBuilder(Hash(text));
        // Sorting by full path makes the key independent of the order in which templates were met.
        // The text added is the display path and hash, so renaming a template changes the key as
        // well as editing it.
        foreach (var entry in reached.OrderBy(e => e.FullPath, StringComparer.Ordinal)) all.Append('\n').Append(entry.Display).Append('=').Append(entry.TextHash);
        // Keeps the first 32 of the hash's 64 hex characters, which is 128 bits.
        return Hash(all.ToString())[..32];
    }
}
