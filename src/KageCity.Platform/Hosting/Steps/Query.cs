namespace KageCity.Platform.Hosting.Steps;

/// <summary>A query read by a function, for the ones that take no argument.</summary>
internal sealed class Query : IScriptQuery
{
    private readonly Func<ScriptContext, object?> read;

    private Query(Func<ScriptContext, object?> read) => this.read = read;

    public static Query Of(string key, object? argument, Func<ScriptContext, object?> read)
    {
        ScriptArgs.Empty(key, argument);
        return new Query(read);
    }

    public object? Evaluate(ScriptContext context) => read(context);
}

/// <summary>A query written as a step of its own: prints {"key": argument, "value": value} as one line.</summary>
internal sealed class QueryStep : IScriptStep
{
    private readonly string key;
    private readonly object? argument;
    private readonly IScriptQuery query;

    public QueryStep(string key, object? argument, IScriptQuery query)
    {
        this.key = key;
        this.argument = argument;
        this.query = query;
    }

    public bool Advance(ScriptContext context)
    {
        var value = ScriptValues.ToPlain(query.Evaluate(context));
        var line = new Dictionary<string, object?> { [key] = argument, ["value"] = value };
        context.Output.WriteLine(ScriptValues.ToJson(line));
        context.Output.Flush();
        return true;
    }
}
