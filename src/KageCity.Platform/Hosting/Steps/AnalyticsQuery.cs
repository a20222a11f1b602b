using KageCity.Platform.Services;

namespace KageCity.Platform.Hosting.Steps;

/// <summary>analytics: { name, parameter, value }: how many such lines the analytics service has written in this run.</summary>
internal sealed class AnalyticsQuery : IScriptQuery
{
    private readonly string name;
    private readonly string? parameter;
    private readonly string? value;

    private AnalyticsQuery(string name, string? parameter, string? value)
    {
        this.name = name;
        this.parameter = parameter;
        this.value = value;
    }

    /// <summary>Without parameter: or value:, any parameter or value matches (an engine custom event has neither).</summary>
    public static IScriptQuery Create(object? argument)
    {
        var args = ScriptArgs.Map("analytics", argument, "name", "parameter", "value");
        return new AnalyticsQuery(args.Text("name"), args.OptionalText("parameter"), args.OptionalText("value"));
    }

    public object? Evaluate(ScriptContext context) =>
        context.Engine.GetSystem<AnalyticsSystem>().Service.CountWritten(name, parameter, value);
}
