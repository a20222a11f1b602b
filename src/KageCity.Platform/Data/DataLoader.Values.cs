/*
 * Turns parsed data nodes into typed values and sets them by reflection on components and plain
 * data objects. BindFields walks the scope's waiting fields, BindMembers matches each key to a
 * member, and ReadValue picks a reader from the member's type; readers for lists, located values
 * and plain data call back into ReadValue or BindMembers, so the recursion follows the nesting of
 * the data. A reader that does not accept a node records the reason through Fail and returns
 * false. ReadPlainData and ReadBinding compare Errors.Count before and after to learn whether
 * anything inside them failed. Site travels down the calls to say where a message belongs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>Where a value is being read, for the messages: the file, the object and the field.</summary>
internal readonly record struct Site(FileScope Scope, string ObjectPath, string What);

internal sealed partial class DataLoader
{
    private void BindFields(FileScope scope)
    {
        // Binding may load templates that add nothing here, but walk a copy to be safe.
        foreach (var (component, fields, objectPath) in scope.Fields.ToArray()) BindMembers(component, fields, new Site(scope, objectPath, component.GetType().Name));
    }

    /// <summary>Sets the named members of a component or a plain data object from a map.</summary>
    private void BindMembers(object target, MapNode fields, Site owner)
    {
        var type = target.GetType();
        // A bad entry is recorded and skipped, so one pass also reports faults in later entries;
        // the target may then be left partly set.
        foreach (var (key, node) in fields.Entries)
        {
            var member = DataMembers.Find(type, key.Value);
            if (member is null)
            {
                Error(owner.Scope, key, owner.ObjectPath, UnknownMember(type, key.Value, owner.What));
                continue;
            }
            // The path grows with the key as written: "Door" and "speed" give "Door.speed", while
            // an empty What gives just "speed".
            var site = owner with { What = owner.What.Length == 0 ? key.Value : owner.What + "." + key.Value };
            if (member.FillOnly)
            {
                // A fill-only event keeps its own instance and only its bindings are replaced. The
                // result can be ignored because failures are already in the errors.
                if (member.Get(target) is SceneEvent existing) ReadEvent(node, existing, site);
                continue;
            }
            // Without this check ReadPlainData would accept the empty value as null and overwrite
            // whatever object the member already holds.
            if (node is ScalarNode { IsNull: true } && !member.NullAllowed && IsPlainClass(member.Type))
            {
                Fail(node, site, "is empty; write its fields as a map");
                continue;
            }
            // An empty value stays unwrapped so that ReadItems makes an empty list of it; wrapped,
            // it would be a list holding one empty item.
            var given = member.OneOrList && node is not ListNode && node is not ScalarNode { IsNull: true } ? OneItemList(node) : node;
            if (!ReadValue(given, member.Type, site, out var value)) continue;
            // The range is checked on the converted value, before Set, so a refused number never
            // reaches the target.
            if (member.Range is { } range && !InRange(value, range, node, site)) continue;
            try
            {
                member.Set(target, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what a setter throws, so the inner exception is the one that
                // says why the value was refused.
                Error(owner.Scope, node, owner.ObjectPath, $"{site.What} refused the value: {e.InnerException.Message}");
            }
        }
    }

    private static string UnknownMember(Type type, string key, string owner)
    {
        // Both kinds of type get the near-miss hint, but a component's message stops there and
        // does not list its fields.
        var near = DataMembers.NearMiss(type, key);
        var hint = near is not null ? $" (did you mean '{near}'?)" : "";
        if (typeof(Component).IsAssignableFrom(type)) return $"{owner} has no field '{key}'{hint}";
        // A plain data type is small: the whole list of what it takes helps more than a guess.
        var fields = string.Join(", ", DataMembers.AuthoredNames(type));
        return owner.Length == 0 ? $"unknown key '{key}'{hint}; expected one of: {fields}" : $"{owner}: unknown key '{key}'{hint}; expected one of: {fields}";
    }

    private static ListNode OneItemList(DataNode node)
    {
        // Size grows by one for the list node and Height by one for the added level, so the
        // wrapper measures as if the list had been written out.
        var list = new ListNode(node.Line) { Size = node.Size + 1, Height = node.Height + 1 };
        list.Items.Add(node);
        return list;
    }

    private bool InRange(object? value, DataRangeAttribute range, DataNode node, Site site)
    {
        // An empty nullable number has nothing to measure, so it passes.
        if (value is null) return true;
        // Looks inside Located<T>, which is not itself convertible and would otherwise skip the
        // check on the next line.
        if (value is ILocated located) value = located.Value;
        // Texts, booleans and enums are convertible too but are not quantities; lists and objects
        // are not convertible and pass here.
        if (value is not IConvertible || value is string or bool or Enum) return true;
        var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        // Both ends are allowed: with 0 to 1, the values 0 and 1 pass and 1.5 is refused as "1.5
        // is out of range (0 to 1)".
        if (number >= range.Min && number <= range.Max) return true;
        var shown = Convert.ToString(value, CultureInfo.InvariantCulture);
        // An infinite Max is the attribute's default and means no upper limit, so the message
        // gives only the lower one.
        return Fail(node, site, double.IsPositiveInfinity(range.Max)
            ? $"{shown} is out of range (at least {Format(range.Min)})"
            : $"{shown} is out of range ({Format(range.Min)} to {Format(range.Max)})");
    }

    private static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Reads a node as a value of the type. False (with the reason recorded) when it does not fit.</summary>
    private bool ReadValue(DataNode node, Type type, Site site, out object? value)
    {
        value = null;
        // A nullable type takes an empty value as null; otherwise it is read as its inner type,
        // since a boxed float can be set on a float? member.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            if (node is ScalarNode { IsNull: true }) return true;
            type = inner;
        }
        // Custom readers are asked before the built-in cases, so registering one for a type
        // overrides the handling below.
        if (DataReaders.Find(type) is { } custom) return ReadCustom(node, custom, type, site, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Located<>)) return ReadLocated(node, type, site, out value);
        if (type == typeof(object)) return ReadConstant(node, site, out value);

        if (type == typeof(string))
        {
            if (node is not ScalarNode text) return Fail(node, site, "expected a text");
            // An empty value gives an empty text rather than null, so string members set from data
            // are not null.
            value = text.IsNull ? "" : text.Value;
            return true;
        }
        if (type == typeof(bool))
        {
            // Case does not matter, and whether the text was quoted is not checked, so True and
            // "true" both work.
            if (node is ScalarNode { Value: var b } && bool.TryParse(b, out var flag)) { value = flag; return true; }
            return Fail(node, site, "expected true or false");
        }
        if (type.IsEnum) return ReadEnum(node, type, site, out value);
        // Bool and enums have been dealt with above; char is primitive as well, and ReadNumber
        // treats it separately.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, site, out value);

        if (type == typeof(Vector2)) return ReadFloats(node, 2, 2, site, f => new Vector2(f[0], f[1]), out value);
        if (type == typeof(Vector3)) return ReadFloats(node, 3, 3, site, f => new Vector3(f[0], f[1], f[2]), out value);
        if (type == typeof(Vector4)) return ReadFloats(node, 4, 4, site, f => new Vector4(f[0], f[1], f[2], f[3]), out value);
        // Rotations are written as three angles in degrees, not as the four parts of a quaternion.
        if (type == typeof(Quaternion)) return ReadFloats(node, 3, 3, site, f => Maths.Euler(f[0], f[1], f[2]), out value, "Euler degrees [x, y, z]");
        if (type == typeof(Colour)) return ReadColour(node, site, out value);

        // Must come before the plain data case: these members point at something that exists, and
        // must not be built anew from a map of fields.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return ReadReference(node, type, site, out value);
        if (type == typeof(SceneEvent))
        {
            var sceneEvent = new SceneEvent();
            // The value is set before the bindings are read, so it is not null even on failure;
            // callers have to go by the returned bool.
            value = sceneEvent;
            return ReadEvent(node, sceneEvent, site);
        }
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(node, type.GetElementType()!, site, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(node, type, site, out value);
        if (IsPlainData(type)) return ReadPlainData(node, type, site, out value);

        return Fail(node, site, $"a {type.Name} cannot be set from scene data");
    }

    private bool ReadCustom(DataNode node, Func<object?, object?> read, Type type, Site site, out object? value)
    {
        value = null;
        try
        {
            // The reader gets the node as plain objects and signals a bad value with
            // FormatException; any other exception it throws leaves the loader.
            value = read(DataReaders.Plain(node));
            return true;
        }
        catch (FormatException e)
        {
            return Fail(node, site, $"not a {type.Name}: {e.Message}");
        }
    }

    private bool ReadNumber(DataNode node, Type type, Site site, out object? value)
    {
        value = null;
        // Every type other than these three counts as whole, including char, which is handled
        // before the flag affects parsing.
        var whole = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        var expected = whole ? "a whole number" : "a number";
        if (type == typeof(char))
        {
            // Takes the character itself: a written 7 becomes the character '7', not the character
            // with code 7.
            if (node is ScalarNode { Value.Length: 1 } c) { value = c.Value[0]; return true; }
            return Fail(node, site, "expected one character");
        }
        if (node is not ScalarNode { IsNull: false } s) return Fail(node, site, $"expected {expected}");
        if (type == typeof(float) || type == typeof(double)) return ReadFloating(s, type, site, out value);
        // The integer style refuses "1.5" and "1e3" for whole types, where a later conversion
        // would round or accept them.
        var styles = whole ? NumberStyles.Integer : NumberStyles.Float;
        // Decimal holds the full range of long and ulong exactly, so one parse serves the whole
        // types and ChangeType finds what does not fit.
        if (!decimal.TryParse(s.Value, styles, CultureInfo.InvariantCulture, out var number))
        {
            return Fail(node, site, $"expected {expected}, got '{s.Value}'");
        }
        try
        {
            // The conversion checks the range: 300 for a byte overflows and is reported as "300
            // does not fit a Byte".
            value = Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(node, site, $"{s.Value} does not fit a {type.Name}");
        }
    }

    // Read directly, not through a decimal, which turns tiny values into 0 and cannot hold large ones.
    private bool ReadFloating(ScalarNode s, Type type, Site site, out object? value)
    {
        value = null;
        if (!TryFinite(s, type, out var number, out var why)) return Fail(s, site, why);
        // The cast to object keeps the float boxed as a float. Without it both branches would
        // widen to double, and a boxed double cannot be set on a float field.
        value = type == typeof(float) ? (object)(float)number : number;
        return true;
    }

    /// <summary>
    /// A finite number of the type (float or double). A number past the type's range, and the words NaN
    /// and Infinity, are refused: nothing in the game means them, and one would slip through every check.
    /// </summary>
    private static bool TryFinite(ScalarNode s, Type type, out double number, out string why)
    {
        var text = s.Value;
        why = "";
        // Parses in the target's own precision, so overflow shows up as infinity: 1e39 is finite
        // as a double but not as a float.
        var parsed = type == typeof(float)
            ? float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var single) ? single : (double?)null
            : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var wide) ? wide : null;
        // The 0 only fills the out parameter when parsing failed; the false result tells it from a
        // written 0.
        number = parsed ?? 0;
        if (parsed is null)
        {
            why = $"expected a number, got '{text}'";
            return false;
        }
        if (double.IsFinite(number)) return true;
        // A digit tells a number too large from a word: "1e39" does not fit, while "Infinity" is
        // reported as not finite.
        why = text.Any(char.IsAsciiDigit) ? $"{text} does not fit a {type.Name}" : $"expected a finite number, got '{text}'";
        return false;
    }

    private bool ReadEnum(DataNode node, Type type, Site site, out object? value)
    {
        value = null;
        // A text may hold several names parted by commas; a list of names is taken only for a
        // flags enum.
        var names = node switch
        {
            ScalarNode { IsNull: false } s => s.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
            ListNode l when type.IsDefined(typeof(FlagsAttribute)) && l.Items.All(i => i is ScalarNode) => l.Items.Select(i => ((ScalarNode)i).Value).ToArray(),
            _ => null,
        };
        var members = Enum.GetNames(type);
        // Platform enumerations, like platform fields, also take a lowercase first letter ("wave: saw").
        if (names is not null && type.Assembly == typeof(Component).Assembly) names = names.Select(n => CapitalisedMember(members, n)).ToArray();
        // Covers a node of the wrong shape, an empty text or list, and several names for an enum
        // that is not flags.
        if (names is null || names.Length == 0 || (names.Length > 1 && !type.IsDefined(typeof(FlagsAttribute))))
        {
            return Fail(node, site, $"expected one of {string.Join(", ", members)}");
        }
        long bits = 0;
        foreach (var name in names)
        {
            // Names must match a member exactly. This also refuses numbers, which Enum.Parse would
            // accept even where no member has that value.
            if (!members.Contains(name)) return Fail(node, site, $"'{name}' is not a {type.Name} (one of {string.Join(", ", members)})");
            // Flags are joined bit by bit: members worth 1 and 4 give 5.
            bits |= Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
        }
        value = names.Length == 1 ? Enum.Parse(type, names[0]) : Enum.ToObject(type, bits);
        return true;
    }

    private static string CapitalisedMember(string[] members, string name)
    {
        // Only the first letter is changed, and only if that gives a real member; otherwise the
        // name comes back as written, so the message quotes what the author typed.
        if (name.Length == 0 || !char.IsLower(name[0])) return name;
        var capital = char.ToUpperInvariant(name[0]) + name[1..];
        return members.Contains(capital) ? capital : name;
    }

    private bool ReadFloats(DataNode node, int min, int max, Site site, Func<float[], object> make, out object? value, string? shape = null)
    {
        value = null;
        shape ??= min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        // Both counts are inclusive, so make can rely on an array of min to max finite numbers.
        if (node is not ListNode list || list.Items.Count < min || list.Items.Count > max) return Fail(node, site, $"expected {shape}");
        var numbers = new float[list.Items.Count];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (list.Items[i] is not ScalarNode s) return Fail(list.Items[i], site, $"expected {shape}, got {list.Items[i].Kind}");
            if (!TryFinite(s, typeof(float), out var number, out var why)) return Fail(s, site, $"expected {shape}: {why}");
            numbers[i] = (float)number;
        }
        value = make(numbers);
        return true;
    }

    private bool ReadColour(DataNode node, Site site, out object? value)
    {
        value = null;
        if (node is ScalarNode s)
        {
            if (Colour.TryParseHex(s.Value, out var hex)) { value = hex; return true; }
            return Fail(node, site, $"expected a colour: \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1, got '{s.Value}'");
        }
        // Alpha is 1 when left out, so [1, 0, 0] is an opaque red.
        return ReadFloats(node, 3, 4, site, f => new Colour(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f), out value, "a colour: [r, g, b(, a)] from 0 to 1 or \"#rrggbb\"");
    }

    private bool ReadArray(DataNode node, Type elementType, Site site, out object? value)
    {
        value = null;
        if (!ReadItems(node, elementType, site, out var items)) return false;
        // The element type is known only at run time, so the array is created and filled through
        // reflection.
        var array = Array.CreateInstance(elementType, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    private bool ReadList(DataNode node, Type listType, Site site, out object? value)
    {
        value = null;
        if (!ReadItems(node, listType.GetGenericArguments()[0], site, out var items)) return false;
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    private bool ReadItems(DataNode node, Type elementType, Site site, out List<object?> items)
    {
        items = new List<object?>();
        // An empty value reads as an empty list, not null, for arrays and lists alike.
        if (node is ScalarNode { IsNull: true }) return true;
        // The element type decides the written form: Keyed entries come from a map, everything
        // else from a list.
        if (elementType.IsGenericType && elementType.GetGenericTypeDefinition() == typeof(Keyed<>)) return ReadKeyed(node, elementType, site, items);
        if (node is not ListNode list) return Fail(node, site, "expected a list");
        // Reading goes on past a bad item so that each one is reported. The items are then
        // incomplete, and callers must drop them on false.
        var ok = true;
        for (var i = 0; i < list.Items.Count; i++)
        {
            if (ReadItem(list.Items[i], elementType, site with { What = $"{site.What}[{i}]" }, out var item)) items.Add(item);
            else ok = false;
        }
        return ok;
    }

    /// <summary>A map read in its written order, each entry with its key and the key's line.</summary>
    private bool ReadKeyed(DataNode node, Type keyedType, Site site, List<object?> items)
    {
        if (node is not MapNode map) return Fail(node, site, "expected a map of name: value");
        var valueType = keyedType.GetGenericArguments()[0];
        var ok = true;
        foreach (var (key, entry) in map.Entries)
        {
            // The arguments are matched to Keyed's constructor by position, so they must stay in
            // the order key, line, value.
            if (ReadItem(entry, valueType, site with { What = $"{site.What}.{key.Value}" }, out var item)) items.Add(Activator.CreateInstance(keyedType, key.Value, key.Line, item));
            else ok = false;
        }
        return ok;
    }

    // An empty item among plain data (a wave, a state) is always a slip; nothing reading the list expects it.
    private bool ReadItem(DataNode node, Type type, Site site, out object? value)
    {
        value = null;
        // Other empty items go on to ReadValue, where a text becomes "" and a nullable becomes
        // null.
        if (node is ScalarNode { IsNull: true } && IsPlainClass(type)) return Fail(node, site, "is empty; write its fields as a map");
        return ReadValue(node, type, site, out value);
    }

    /// <summary>
    /// Mirrors the cases ReadValue takes before plain data. A class given its own case there must
    /// be excluded here too, or its empty values will be refused.
    /// </summary>
    private static bool IsPlainClass(Type type) =>
        !type.IsValueType && !type.IsArray && DataReaders.Find(type) is null && type != typeof(SceneObject) && type != typeof(Transform) && type != typeof(SceneEvent)
        && !typeof(Component).IsAssignableFrom(type) && IsPlainData(type);

    private bool ReadLocated(DataNode node, Type locatedType, Site site, out object? value)
    {
        value = null;
        if (!ReadValue(node, locatedType.GetGenericArguments()[0], site, out var inner)) return false;
        // Pairs the value with its node's line; the order must match Located's constructor.
        value = Activator.CreateInstance(locatedType, inner, node.Line);
        return true;
    }

    /// <summary>A single constant of whatever kind it is written as: a whole number, a number, true or false, or a text.</summary>
    private bool ReadConstant(DataNode node, Site site, out object? value)
    {
        value = null;
        if (node is not ScalarNode s) return Fail(node, site, "expected a single value");
        if (s.IsNull) return true;
        value = s.Value;
        // Quoting keeps a value as text: "5" in quotes stays a string, while a bare 5 becomes an
        // int.
        if (!s.Plain) return true;
        // Whole numbers are tried first, so 5 is an int and 5.0 a float, and 3000000000, too large
        // for an int, becomes a float. Words such as NaN fail every test and stay text.
        if (int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) value = whole;
        else if (TryFinite(s, typeof(float), out var number, out _)) value = (float)number;
        else if (bool.TryParse(s.Value, out var flag)) value = flag;
        return true;
    }

    /// <summary>A plain class or struct of the game or platform (a wave, a spawn point), written as a map of its fields.</summary>
    private static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsGenericType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    private bool ReadPlainData(DataNode node, Type type, Site site, out object? value)
    {
        value = null;
        // An empty value is null for a class; a struct cannot be null, so it goes on and needs a
        // map or a shorthand.
        if (node is ScalarNode { IsNull: true } && !type.IsValueType) return true;
        var shorthand = type.GetCustomAttribute<DataShorthandAttribute>()?.Member;
        // The attribute gives the member's code name but a map needs the name data uses, so that
        // is looked up. First throws if the attribute names no member data can set.
        if (node is ScalarNode && shorthand is not null) node = Shorthand(node, DataMembers.AuthoredNames(type).First(n => DataMembers.Find(type, n)?.Name == shorthand));
        if (node is not MapNode map) return Fail(node, site, $"expected a map of the fields of {type.Name}");
        var errorsBefore = Errors.Count;
        // A struct is held boxed here, so the reflection calls below change this one instance and
        // not a copy.
        var instance = Activator.CreateInstance(type)!;
        DataMembers.LineField(type)?.SetValue(instance, map.Line);
        BindMembers(instance, map, site);
        foreach (var member in DataMembers.Of(type).Values.Distinct())
        {
            // Compares members rather than key texts, so any accepted spelling counts. A required
            // member given a bad value is not reported as missing as well.
            if (member.Required is { } required && !map.Entries.Any(e => DataMembers.Find(type, e.Key.Value) == member)) Error(site.Scope, map, site.ObjectPath, $"{site.What} needs {required.Needs}");
        }
        value = instance;
        // BindMembers returns nothing, so the error count shows whether this object or anything
        // nested in it failed.
        return Errors.Count == errorsBefore;
    }

    private static MapNode Shorthand(DataNode node, string key)
    {
        // Size grows by two, for the map and its key, and Height by one for the added level.
        var map = new MapNode(node.Line) { Size = node.Size + 2, Height = node.Height + 1 };
        map.Entries.Add(new(new ScalarNode(key, plain: true, node.Line), node));
        return map;
    }

    // ---- references ----

    private bool ReadReference(DataNode node, Type type, Site site, out object? value)
    {
        value = null;
        SceneObject? target;
        string described;
        switch (node)
        {
            case ScalarNode { IsNull: true }:
                return true;
            case ScalarNode path:
                target = Resolve(site.Scope, path.Value);
                if (target is null) return Fail(node, site, $"dangling reference: no object '{path.Value}'{(site.Scope.TemplateRoot is not null ? " inside the template" : " in the scene")}");
                described = $"'{path.Value}'";
                break;
            // The map must hold the template key alone, so a map with further keys is refused
            // rather than partly read.
            case MapNode { Entries.Count: 1 } map when map.Get("template") is ScalarNode { IsNull: false } templatePath:
                var entry = Template(templatePath.Value, site.Scope, templatePath, site.ObjectPath, placing: false);
                if (entry is null) return false;
                // The reference points at the loaded template's own root object.
                target = entry.Root;
                described = $"template '{templatePath.Value}'";
                break;
            default:
                return Fail(node, site, "expected the path of an object in the scene, or { template: templates/x.yaml }");
        }

        if (type == typeof(SceneObject)) value = target;
        else if (type == typeof(Transform)) value = target.Transform;
        else value = target.GetComponent(type);
        // Only GetComponent can leave this null: the object was found but carries no component of
        // the member's type.
        return value is not null || Fail(node, site, $"{described} has no {type.Name}");
    }

    // ---- scene events ----

    private static readonly string[] BindingKeys = { "target", "component", "method", "arg" };

    /// <summary>Fills an event's bindings, checking each target, component and method exists now, not when a player first clicks.</summary>
    private bool ReadEvent(DataNode node, SceneEvent sceneEvent, Site site)
    {
        // Data replaces the bindings instead of adding to them, so an empty value leaves the event
        // with none.
        sceneEvent.Bindings.Clear();
        if (node is ScalarNode { IsNull: true }) return true;
        if (node is not ListNode list) return Fail(node, site, "a scene event is a list of { target: path, component: Type, method: Name, arg: value }");
        var ok = true;
        for (var i = 0; i < list.Items.Count; i++)
        {
            var binding = ReadBinding(list.Items[i], site with { What = $"{site.What}[{i}]" });
            // Sound bindings are kept even when others fail, though the event as a whole then
            // reports false.
            if (binding is not null) sceneEvent.Bindings.Add(binding);
            else ok = false;
        }
        return ok;
    }

    private SceneEventBinding? ReadBinding(DataNode node, Site site)
    {
        if (node is not MapNode map) { Fail(node, site, "a binding is a map { target:, component:, method:, arg: }"); return null; }
        var errorsBefore = Errors.Count;
        foreach (var (key, _) in map.Entries)
        {
            // An unknown key does not end the reading, so the binding's other mistakes are
            // reported in the same pass.
            if (!BindingKeys.Contains(key.Value)) Fail(key, site, $"unknown key '{key.Value}'; a binding has {string.Join(", ", BindingKeys)}");
        }
        var targetNode = map.Get("target");
        var componentNode = map.Get("component");
        var methodNode = map.Get("method");
        var argNode = map.Get("arg");
        if (targetNode is not ScalarNode { IsNull: false } || componentNode is not ScalarNode { IsNull: false } || methodNode is not ScalarNode { IsNull: false })
        {
            Fail(map, site, "a binding needs target, component and method");
            return null;
        }

        var targetPath = ((ScalarNode)targetNode).Value;
        var componentName = ((ScalarNode)componentNode).Value;
        var methodName = ((ScalarNode)methodNode).Value;
        var target = Resolve(site.Scope, targetPath);
        // Reading goes on without a target, since the component, method and argument can still be
        // checked.
        if (target is null) Fail(targetNode, site, $"dangling reference: no object '{targetPath}'");

        var binding = new SceneEventBinding { Target = target, Component = componentName, Method = methodName };
        // This name stands for the object rather than a component, so no type is looked up and
        // SetActive is the one method allowed.
        if (componentName == SceneEventBinding.ObjectItself)
        {
            if (methodName != nameof(SceneObject.SetActive)) Fail(methodNode, site, $"an object binding calls SetActive, not '{methodName}'");
            else if (argNode is null) Fail(map, site, "SetActive needs arg: true or false");
            else if (ReadValue(argNode, typeof(bool), site, out var active)) binding.Argument = active;
        }
        else if (ComponentTypes.Find(componentName, out var why) is not { } componentType)
        {
            // Find gives a reason whenever it returns no type, so why is not null here.
            Fail(componentNode, site, why!);
        }
        else
        {
            if (target is not null && target.GetComponent(componentType) is null) Fail(componentNode, site, $"'{targetPath}' has no {componentType.Name}");
            binding.Argument = ReadArgument(componentType, methodName, argNode, methodNode, site);
        }
        return Errors.Count == errorsBefore ? binding : null;
    }

    /// <summary>The constant for a method that takes one argument, typed for the first overload it fits.</summary>
    private object? ReadArgument(Type componentType, string methodName, DataNode? argNode, DataNode methodNode, Site site)
    {
        // False sorts before true, which puts the string overload last. Any single value fits a
        // string, so if it came first, 5 would never reach an int overload.
        var methods = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == methodName && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .OrderBy(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == typeof(string))
            .ToArray();
        if (methods.Length == 0)
        {
            Fail(methodNode, site, $"{componentType.Name} has no public method '{methodName}' taking at most one argument");
            return null;
        }
        if (argNode is null)
        {
            // Leaving out arg is fine when some overload takes no parameter; the binding's
            // argument is then null.
            if (!methods.Any(m => m.GetParameters().Length == 0)) Fail(methodNode, site, $"{componentType.Name}.{methodName} needs an arg:");
            return null;
        }
        foreach (var method in methods)
        {
            if (method.GetParameters() is not [var parameter]) continue;
            var errorsBefore = Errors.Count;
            // A null returned here can be a real argument, so callers judge failure by the error
            // count.
            if (ReadValue(argNode, parameter.ParameterType, site, out var argument)) return argument;
            // Drops the messages of an overload that did not fit, since a later one may; if none
            // does, a single message lists what the method takes.
            Errors.RemoveRange(errorsBefore, Errors.Count - errorsBefore);
        }
        var takes = string.Join(" or ", methods.Select(m => m.GetParameters() is [var p] ? p.ParameterType.Name : "nothing"));
        Fail(argNode, site, $"{componentType.Name}.{methodName} takes {takes}, not '{DataReaders.Plain(argNode)}'");
        return null;
    }

    private bool Fail(DataNode at, Site site, string message)
    {
        // The returned false lets readers record and refuse in one statement, "return Fail(...)",
        // once their out value is set.
        Error(site.Scope, at, site.ObjectPath, site.What.Length == 0 ? message : $"{site.What}: {message}");
        return false;
    }
}
