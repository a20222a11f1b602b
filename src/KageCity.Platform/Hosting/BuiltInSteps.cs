using KageCity.Platform.Hosting.Steps;

namespace KageCity.Platform.Hosting;

/// <summary>The steps every host understands. Input, pointer and UI steps are registered by their own subsystems.</summary>
internal static class BuiltInSteps
{
    public static void RegisterAll()
    {
        ScriptSteps.Register("load", LoadStep.Create);
        ScriptSteps.Register("wait", argument => new WaitStep(ScriptArgs.Seconds("wait", argument)));
        ScriptSteps.Register("frames", FramesStep.Create);
        ScriptSteps.Register("until", UntilStep.Create);
        ScriptSteps.Register("expect", ExpectStep.Create);
        ScriptSteps.Register("call", CallStep.Create);
        ScriptSteps.Register("set", SetStep.Create);
        ScriptSteps.Register("screenshot", argument => new ScreenshotStep(ScriptArgs.Single("screenshot", argument)));

        ScriptSteps.RegisterQuery("get", GetQuery.Create);
        ScriptSteps.RegisterQuery("active", argument => new ActiveQuery(ScriptArgs.Single("active", argument)));
        ScriptSteps.RegisterQuery("timescale", argument => Query.Of("timescale", argument, c => c.Engine.Clock.TimeScale));
        ScriptSteps.RegisterQuery("scene", argument => Query.Of("scene", argument, c => c.Engine.ActiveScene.BuildIndex));
        ScriptSteps.RegisterQuery("analytics", AnalyticsQuery.Create);
        ScriptSteps.RegisterQuery("log", argument => Query.Of("log", argument, c => c.Engine.Log.TakeNew().Select(l => l.ToString()).ToList()));
        // pref is a query only in its get form; set and delete are plain steps.
        ScriptSteps.RegisterQuery("pref", PrefQuery.Create);
        ScriptSteps.Register("pref", PrefStep.Create);
    }
}
