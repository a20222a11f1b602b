/*
 * Checks that a static SharedValue keeps a separate value for each engine, although the field
 * itself is shared by the process. Reads and writes go to the current engine, which is the one
 * last constructed or last given to MakeCurrent, so the order of those calls decides which value
 * is seen.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Tests.Preferences;

namespace KageCity.Platform.Tests.Core;

/// <summary>A component with a value of the whole game, as a menu flag or the steering choice is.</summary>
public sealed class SharedFlagHolder : Behaviour
{
    private static readonly SharedValue<bool> steering = new(true);

    public static bool isSteering
    {
        get => steering.Value;
        set => steering.Value = value;
    }
}

public sealed class SharedValueTests
{
    [Fact]
    public void Two_engines_in_one_process_keep_separate_shared_values_each_starting_from_the_default()
    {
        var first = new Engine();
        SharedFlagHolder.isSteering = false;
        var second = new Engine();

        // Constructing the second engine has made it current, so this reads the default of true
        // and not the false just written for the first.
        Assert.True(SharedFlagHolder.isSteering);
        SharedFlagHolder.isSteering = true;

        first.MakeCurrent();
        Assert.False(SharedFlagHolder.isSteering);
        second.MakeCurrent();
        Assert.True(SharedFlagHolder.isSteering);
    }

    [Fact]
    public void A_script_reads_a_shared_value_through_the_component_type()
    {
        using var data = new TempDirectory();
        var engine = new Engine(new EngineOptions { DataDirectory = data.Path });
        // Must follow the engine's construction, since a new engine starts from the default. False
        // differs from that default, so the output proves that the script read the stored value.
        SharedFlagHolder.isSteering = false;
        var output = new StringWriter();
        var script = Script.Parse("- get: { component: SharedFlagHolder, field: isSteering }", "shared.yaml");
        var runner = new ScriptRunner(script, new ScriptContext(engine, output, data.Path));

        new HeadlessHost(engine).Run(frameLimit: 100, runner);

        Assert.Null(runner.Failure);
        Assert.Equal("""{"get":{"component":"SharedFlagHolder","field":"isSteering"},"value":false}""", output.ToString().Trim());
    }
}
