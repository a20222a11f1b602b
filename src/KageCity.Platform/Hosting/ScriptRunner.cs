namespace KageCity.Platform.Hosting;

/// <summary>
/// Runs a script's steps one at a time at frame boundaries: before each frame the host calls
/// <see cref="BeforeFrame"/>, which advances the current step; a step that is done hands over to the
/// next one at the following boundary. The script stops at the first failure.
/// </summary>
public sealed class ScriptRunner
{
    private int index;

    public ScriptRunner(Script script, ScriptContext context)
    {
        Script = script;
        Context = context;
    }

    public Script Script { get; }
    public ScriptContext Context { get; }

    public bool IsFinished => index >= Script.Steps.Count || Failure is not null;

    /// <summary>Why the script failed, with the file and line of the step; null while it has not.</summary>
    public string? Failure { get; private set; }

    /// <summary>The step the script is on, or null once finished.</summary>
    public ScriptEntry? Current => IsFinished ? null : Script.Steps[index];

    public void BeforeFrame()
    {
        if (IsFinished) return;
        var entry = Script.Steps[index];
        bool done;
        try
        {
            done = entry.Step.Advance(Context);
        }
        catch (ScriptStepException e)
        {
            Context.Fail(e.Message);
            done = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Context.Fail($"{e.GetType().Name}: {(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
            done = true;
        }
        if (Context.Failure is { } reason)
        {
            Failure = $"{entry.Where}: '{entry.Key}' failed: {reason}";
            return;
        }
        if (done) index++;
    }
}
