/*
 * Reads, writes and deletes stored preferences for scripts. PrefStep.Create checks the map and
 * captures the key and value in a delegate, which Advance later applies to the engine's
 * PreferencesStore. A map with get: goes to PrefQuery instead, wrapped in a QueryStep that prints
 * the answer.
 */
using System.Globalization;
using KageCity.Platform.Preferences;

namespace KageCity.Platform.Hosting.Steps;

/// <summary>pref: { set: KEY, int: 1 } (or float:, string:) and pref: { delete: KEY }; pref: { get: ... } is a query.</summary>
internal sealed class PrefStep : IScriptStep
{
    private readonly Action<PreferencesStore> apply;

    private PrefStep(Action<PreferencesStore> apply) => this.apply = apply;

    public static IScriptStep Create(object? argument)
    {
        // Tested first because the key list for writing, below, has no get:.
        if (argument is Dictionary<string, object?> map && map.ContainsKey("get"))
        {
            return new QueryStep("pref", argument, PrefQuery.Create(argument));
        }
        var args = ScriptArgs.Map("pref", argument, "set", "delete", "int", "float", "string");
        if (args.Has("delete"))
        {
            if (args.Has("set")) throw new ScriptStepException("'pref' takes either set: or delete:, not both");
            // Read outside the lambda, so a complaint about the key comes while the step is built.
            var deleted = args.Text("delete");
            return new PrefStep(store => store.DeleteKey(deleted));
        }
        var key = args.Text("set");
        // The one kind present names both the argument to read and the case that checks it.
        var kinds = new[] { "int", "float", "string" }.Where(args.Has).ToList();
        if (kinds.Count != 1) throw new ScriptStepException("'pref' with set: needs exactly one of int:, float:, string:");
        var value = args.Raw(kinds[0]);
        // A value that fails its case's test falls through to the throw: int: 3000000000 is above
        // int.MaxValue, so it is refused rather than cut short by the cast. float: also takes
        // whole numbers, and string: takes any single value, so 5 is stored as "5" and null as "".
        // The invariant culture keeps 1.5 as "1.5" on every machine.
        return kinds[0] switch
        {
            "int" when value is long l and >= int.MinValue and <= int.MaxValue => new PrefStep(store => store.SetInt(key, (int)l)),
            "float" when value is long or double => new PrefStep(store => store.SetFloat(key, (float)Convert.ToDouble(value, CultureInfo.InvariantCulture))),
            "string" when value is not (List<object?> or Dictionary<string, object?>) =>
                new PrefStep(store => store.SetString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "")),
            _ => throw new ScriptStepException($"'pref' {kinds[0]}: does not take {ScriptValues.ToJson(value)}"),
        };
    }

    public bool Advance(ScriptContext context)
    {
        apply(context.Engine.GetSystem<PreferencesStore>());
        return true;
    }
}

/// <summary>The stored value of a key, or null when it holds none (or, with type:, none of that type).</summary>
internal sealed class PrefQuery : IScriptQuery
{
    private readonly string key;
    private readonly PreferenceKind? kind;

    private PrefQuery(string key, PreferenceKind? kind)
    {
        this.key = key;
        this.kind = kind;
    }

    public static IScriptQuery Create(object? argument)
    {
        var args = ScriptArgs.Map("pref", argument, "get", "type");
        if (!args.Has("get")) throw new ScriptStepException("as a query, 'pref' takes { get: KEY, type: int | float | string }");
        // Null means no type: was given, and Evaluate then falls back to the stored kind.
        PreferenceKind? kind = args.OptionalText("type") switch
        {
            null => null,
            "int" => PreferenceKind.Int,
            "float" => PreferenceKind.Float,
            "string" => PreferenceKind.Text,
            var other => throw new ScriptStepException($"'pref' type: is int, float or string, not '{other}'"),
        };
        return new PrefQuery(args.Text("get"), kind);
    }

    /// <summary>
    /// A key with no stored kind gives null whatever type: says; otherwise type: wins, so an int
    /// asked for as string is read with PreferenceKind.Text.
    /// </summary>
    public object? Evaluate(ScriptContext context)
    {
        var store = context.Engine.GetSystem<PreferencesStore>();
        // With a type, a value the file keeps as another kind reads as the game would read it.
        return store.KindOf(key) is { } stored ? store.ValueAs(key, kind ?? stored) : null;
    }
}
