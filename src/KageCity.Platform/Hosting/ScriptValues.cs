/*
 * Carries values both ways between the running game and an automation script. On the way out,
 * ToPlain reduces a game value to simple data, which ToJson and Write print and AreEqual compares
 * with what the script expects. On the way in, TryConvert builds a value of a field's type from
 * script data, trying lists, colours and scene lookups before it leaves the rest to MethodCache.
 * Nested lists are handled by recursion both ways. The class holds no state; a false from
 * TryConvert means the value does not fit, which ScriptTargets.SetMember turns into a script
 * failure.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using KageCity.Platform.Core;

namespace KageCity.Platform.Hosting;

/// <summary>
/// Values between scripts and the game: game values become plain data (what a script prints and compares),
/// and plain data from a script converts to the type of a field or parameter.
/// </summary>
public static class ScriptValues
{
    /// <summary>
    /// Plain data for a game value: null, bool, long, float, double, string, List&lt;object?&gt; or
    /// Dictionary&lt;string, object?&gt;. Vectors, quaternions and colours become lists of numbers, enums their
    /// member name, objects their path.
    /// </summary>
    public static object? ToPlain(object? value) => value switch
    {
        null => null,
        bool or string or float or double or long => value,
        int or short or sbyte or byte or ushort or uint => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        ulong u => u <= long.MaxValue ? (long)u : (double)u,
        decimal d => (double)d,
        char c => c.ToString(),
        Enum e => e.ToString(),
        Vector2 v => new List<object?> { v.X, v.Y },
        Vector3 v => new List<object?> { v.X, v.Y, v.Z },
        Vector4 v => new List<object?> { v.X, v.Y, v.Z, v.W },
        Quaternion q => new List<object?> { q.X, q.Y, q.Z, q.W },
        Colour c => new List<object?> { c.R, c.G, c.B, c.A },
        SceneObject o => o.Path,
        Component c => c.ToString(),
        IDictionary map => map.Keys.Cast<object>().ToDictionary(k => Convert.ToString(k, CultureInfo.InvariantCulture) ?? "", k => ToPlain(map[k])),
        IEnumerable items => items.Cast<object?>().Select(ToPlain).ToList(),
        _ => value.ToString(),
    };

    public static string ToJson(object? plain)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because disposing it flushes its last
        // bytes; reading earlier would give cut or empty text.
        using (var json = new Utf8JsonWriter(buffer)) Write(json, plain);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static void Write(Utf8JsonWriter json, object? plain)
    {
        // The order of the cases matters: strings and dictionaries are also IEnumerable, so they
        // must be matched before the array case, or "ab" would come out as ["a","b"].
        switch (plain)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case long l: json.WriteNumberValue(l); break;
            // A float keeps its own case so that 0.1f prints as 0.1; widened to double it would
            // print as 0.10000000149011612.
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            // JSON has no number for NaN or the infinities, and WriteNumberValue throws on them,
            // so they become strings.
            case float or double: json.WriteStringValue(Convert.ToString(plain, CultureInfo.InvariantCulture)); break;
            case string s: json.WriteStringValue(s); break;
            case IDictionary<string, object?> map:
                json.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    json.WritePropertyName(key);
                    Write(json, item);
                }
                json.WriteEndObject();
                break;
            case IEnumerable items:
                json.WriteStartArray();
                foreach (var item in items) Write(json, item);
                json.WriteEndArray();
                break;
            // Other types go through ToPlain and come back as one of the cases above: int 5
            // becomes long 5 and is written as a number.
            default: Write(json, ToPlain(plain)); break;
        }
    }

    /// <summary>Whether a game value matches what a script expects; numbers compare at the game value's precision.</summary>
    public static bool AreEqual(object? actual, object? expected)
    {
        // Only the game's side is reduced here, so expected must already be script data.
        actual = ToPlain(actual);
        switch (actual)
        {
            case null: return expected is null;
            // An expected value that is not text is compared by its invariant text: "5" matches
            // the number 5, and "True" matches true, but "true" does not.
            case string s: return expected is not null && s == (expected as string ?? Convert.ToString(expected, CultureInfo.InvariantCulture));
            case bool b: return expected is bool e && b == e;
            case long l: return expected is long el ? l == el : expected is double ed && ed == l;
            // Expected is narrowed to float because a script's 0.1 is a double, which 0.1f widened
            // to double would not equal. Equals, unlike ==, also lets NaN match NaN.
            case float f: return IsNumber(expected) && f.Equals((float)Convert.ToDouble(expected, CultureInfo.InvariantCulture));
            case double d: return IsNumber(expected) && d.Equals(Convert.ToDouble(expected, CultureInfo.InvariantCulture));
            case List<object?> list:
                if (expected is not List<object?> other || other.Count != list.Count) return false;
                for (var i = 0; i < list.Count; i++)
                {
                    if (!AreEqual(list[i], other[i])) return false;
                }
                return true;
            case Dictionary<string, object?> map:
                // With equal counts, finding every key of the game's map in the expected one
                // proves that neither has a key the other lacks.
                return expected is Dictionary<string, object?> want && want.Count == map.Count
                    && map.All(p => want.TryGetValue(p.Key, out var w) && AreEqual(p.Value, w));
            default: return false;
        }
    }

    private static bool IsNumber(object? value) => value is long or double;

    /// <summary>Converts script data to a field or parameter type; false when it does not fit.</summary>
    public static bool TryConvert(object? value, Type type, Engine engine, out object? converted)
    {
        converted = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // Null fits reference types and Nullable<T>; for a plain int it is refused.
        if (value is null) return !type.IsValueType || underlying is not null;
        if (underlying is not null) type = underlying;

        if (value is List<object?> list)
        {
            if (TryVector(list, type, out converted)) return true;
            return TryCollection(list, type, engine, out converted);
        }
        if (type == typeof(Colour) && value is string hex && Colour.TryParseHex(hex, out var colour))
        {
            converted = colour;
            return true;
        }
        if (type == typeof(SceneObject) && value is string path)
        {
            // A name that finds nothing refuses the conversion, so a mistyped one does not quietly
            // set the field to null.
            converted = ScriptTargets.FindObject(engine, path);
            return converted is not null;
        }
        if (typeof(Component).IsAssignableFrom(type) && value is string componentPath)
        {
            converted = ScriptTargets.FindObject(engine, componentPath)?.GetComponent(type);
            return converted is not null;
        }
        // Whole numbers into floating fields are fine; fractions into whole-number fields are not.
        if (value is double d && IsWholeNumberType(type) && d != Math.Floor(d)) return false;
        return MethodCache.TryConvert(value, type, out converted);
    }

    /// <summary>
    /// For these types TryConvert refuses a double with a fraction: 2.5 differs from its floor, 2,
    /// and is turned down, while 2.0 goes on to MethodCache.
    /// </summary>
    private static bool IsWholeNumberType(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(sbyte) || t == typeof(ushort);

    private static bool TryVector(List<object?> list, Type type, out object? converted)
    {
        converted = null;
        // The exact number of components, 0 for a type that is no vector, or -1 for a colour,
        // whose length is left to the switch below because 3 and 4 both fit: [1, 0, 0] gets alpha
        // 1, and [1, 0] gives null and so false.
        var wanted = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : type == typeof(Vector4) || type == typeof(Quaternion) ? 4 : type == typeof(Colour) ? -1 : 0;
        if (wanted == 0 || !list.All(IsNumber)) return false;
        var f = list.Select(x => (float)Convert.ToDouble(x, CultureInfo.InvariantCulture)).ToArray();
        if (wanted > 0 && f.Length != wanted) return false;
        converted = type switch
        {
            _ when type == typeof(Vector2) => new Vector2(f[0], f[1]),
            _ when type == typeof(Vector3) => new Vector3(f[0], f[1], f[2]),
            _ when type == typeof(Vector4) => new Vector4(f[0], f[1], f[2], f[3]),
            _ when type == typeof(Quaternion) => new Quaternion(f[0], f[1], f[2], f[3]),
            _ when f.Length is 3 or 4 => new Colour(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f),
            _ => null,
        };
        return converted is not null;
    }

    private static bool TryCollection(List<object?> list, Type type, Engine engine, out object? converted)
    {
        converted = null;
        // Only arrays and List<> itself are built; a field declared as an interface such as
        // IReadOnlyList<> is refused.
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is null) return false;
        var items = Array.CreateInstance(element, list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            // Elements take the full conversion, so a Vector3[] accepts [[1, 2, 3], [4, 5, 6]];
            // one element that does not fit refuses the whole list.
            if (!TryConvert(list[i], element, engine, out var item)) return false;
            items.SetValue(item, i);
        }
        // The typed array is passed as the single constructor argument, which selects the List<>
        // constructor that copies a sequence.
        converted = type.IsArray ? items : Activator.CreateInstance(type, items);
        return true;
    }
}
