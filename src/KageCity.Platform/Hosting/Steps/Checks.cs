/*
 * Tests a query against an expected value, either once (ExpectStep) or at each frame boundary
 * until it matches or time runs out (UntilStep). Both steps have Check.Read take their argument
 * apart when they are created, so a malformed check is refused before any frame is run for it.
 * Advance then evaluates the query, compares with ScriptValues.AreEqual and reports a mismatch
 * through ScriptContext.Fail, worded by Check.Describe.
 */
namespace KageCity.Platform.Hosting.Steps;

/// <summary>The query inside until: and expect:, with the value it must equal.</summary>
internal sealed record Check(string Key, object? Argument, IScriptQuery Query, object? Expected)
{
    public static Check Read(string step, object? argument, params string[] extra)
    {
        // The key is looked for rather than its value, so equals: null is a valid expectation.
        if (argument is not Dictionary<string, object?> map || !map.ContainsKey("equals"))
        {
            throw new ScriptStepException($"'{step}' takes a query and equals:, such as {{ get: {{ object: A, component: B, field: c }}, equals: 1 }}");
        }
        // What remains after equals and the step's own options must be the query, so a misspelt
        // option counts as a second query and is refused.
        var queries = map.Keys.Where(k => k != "equals" && !extra.Contains(k)).ToList();
        if (queries.Count != 1) throw new ScriptStepException($"'{step}' needs exactly one query besides {string.Join(", ", extra.Prepend("equals"))}; got {queries.Count}");
        var key = queries[0];
        if (!ScriptSteps.TryCreateQuery(key, map[key], out var query)) throw new ScriptStepException($"'{key}' is not a query");
        return new Check(key, map[key], query, map["equals"]);
    }

    public string Describe(object? actual) =>
        $"{Key} {ScriptValues.ToJson(Argument)} is {ScriptValues.ToJson(ScriptValues.ToPlain(actual))}, expected {ScriptValues.ToJson(Expected)}";
}

/// <summary>Fails the script unless the query equals the value now.</summary>
internal sealed class ExpectStep : IScriptStep
{
    private readonly Check check;

    private ExpectStep(Check check) => this.check = check;

    public static IScriptStep Create(object? argument) => new ExpectStep(Check.Read("expect", argument));

    public bool Advance(ScriptContext context)
    {
        var actual = check.Query.Evaluate(context);
        if (!ScriptValues.AreEqual(actual, check.Expected)) context.Fail(check.Describe(actual));
        // True even after a mismatch, because ScriptRunner looks at the context's failure before
        // it moves on.
        return true;
    }
}

/// <summary>Waits, in real time, until the query equals the value; fails after the timeout.</summary>
internal sealed class UntilStep : IScriptStep
{
    private const double DefaultTimeout = 10;
    private readonly Check check;
    private readonly double timeout;
    private double? start;

    private UntilStep(Check check, double timeout)
    {
        this.check = check;
        this.timeout = timeout;
    }

    public static IScriptStep Create(object? argument)
    {
        var check = Check.Read("until", argument, "timeout");
        // The cast holds because Check.Read has already refused anything but a dictionary.
        var timeout = ((Dictionary<string, object?>)argument!).TryGetValue("timeout", out var t) ? ScriptArgs.Seconds("until.timeout", t) : DefaultTimeout;
        return new UntilStep(check, timeout);
    }

    public bool Advance(ScriptContext context)
    {
        var now = context.Engine.Clock.PreciseRealTime;
        // The clock starts at the first call, not at creation, so earlier steps do not use up the
        // timeout.
        start ??= now;
        string state;
        try
        {
            var actual = check.Query.Evaluate(context);
            if (ScriptValues.AreEqual(actual, check.Expected)) return true;
            state = check.Describe(actual);
        }
        catch (ScriptStepException e)
        {
            // What it waits for may not exist yet.
            state = e.Message;
        }
        // Checked after the query, so even a timeout of 0 gives it one try.
        if (now - start.Value >= timeout - TimeSteps.Tolerance) context.Fail($"timed out after {timeout} s: {state}");
        return false;
    }
}
