using System.Text.RegularExpressions;

namespace KageCity.Content.Tests.Scripts;

/// <summary>
/// What a playthrough of content/scripts/play may do, read from the file: it is named after its level and its
/// ending, loads once as its first step, and then does only what a player does (the queries inside until: and
/// expect: only look). Running each one to its end is another test's.
/// </summary>
public sealed partial class PlaythroughRulesTests
{
    private const string Folder = "scripts/play";

    private static readonly HashSet<string> PlayerSteps =
    [
        "load", "wait", "frames", "until", "expect", "axis", "press", "hold", "release", "key", "click", "tap", "drag",
        "steer", "look", "screenshot",
    ];

    private static IEnumerable<string> Names() => GameContent.Files(Folder).Select(Path.GetFileName).OfType<string>();

    public static TheoryData<string> Playthroughs() => new(Names());

    [GeneratedRegex(@"^level\d+(-fail(-[a-z0-9-]+)?)?\.yaml$")]
    private static partial Regex PlaythroughName();

    // A step is a list item at the start of a line: "- key: ...".
    [GeneratedRegex(@"^- (?<step>[a-z]+):")]
    private static partial Regex Step();

    [Theory]
    [InlineData("level1.yaml")]
    [InlineData("level1-fail.yaml")]
    [InlineData("level2.yaml")]
    [InlineData("level3.yaml")]
    [InlineData("level3-fail.yaml")]
    [InlineData("level4.yaml")]
    [InlineData("level5.yaml")]
    [InlineData("level6.yaml")]
    [InlineData("level8.yaml")]
    public void The_levels_built_so_far_have_their_playthroughs(string name)
    {
        Assert.Contains(name, Names());
    }

    [Theory]
    [MemberData(nameof(Playthroughs))]
    public void A_playthrough_loads_its_level_once_and_then_does_only_what_a_player_does(string name)
    {
        Assert.True(PlaythroughName().IsMatch(name), $"{name}: a playthrough is named levelN.yaml or levelN-fail[-HOW].yaml");

        var steps = File.ReadAllLines(Path.Combine(GameContent.Root, Folder, name))
            .Select(line => Step().Match(line))
            .Where(m => m.Success)
            .Select(m => m.Groups["step"].Value)
            .ToList();

        Assert.Equal("load", steps.FirstOrDefault());
        Assert.Single(steps, s => s == "load");
        Assert.All(steps, s => Assert.True(PlayerSteps.Contains(s), $"{name}: '{s}:' is not something a player does"));
    }
}
