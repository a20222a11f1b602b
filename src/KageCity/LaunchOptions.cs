/*
 * Turns the argument list into one immutable LaunchOptions record, or throws a
 * LaunchOptionsException with a message fit to print. Parse walks the arguments from left to right
 * and replaces the record with a changed copy for each option, while its local functions Value,
 * Number and Flag read the current option's value and enforce its form. Only spelling, repeats,
 * ranges and conflicts are judged here. Whether a named file or scene exists is left to the
 * caller.
 */
using System.Globalization;

namespace KageCity;

/// <summary>A command line that cannot be used; the message says what was wrong.</summary>
public sealed class LaunchOptionsException : Exception
{
    public LaunchOptionsException(string message) : base(message) { }
}

/// <summary>The command-line options of the game, for people and for tests.</summary>
public sealed record LaunchOptions
{
    public const string Usage = """
        Usage: KageCity [options]

          --scene N          start on the scene at build index N (default 0, the menu)
          --scene-file FILE  start on a scene file, such as content/scenes/dev/arena.yaml
          --headless         no window and no sound; frames of exactly 1/60 s
          --frames N         stop after N frames
          --script FILE      run an automation script (YAML); the game stops when it ends
          --data-dir DIR     where preferences and screenshots go
                             (default: $XDG_DATA_HOME/kagecity, else ~/.local/share/kagecity)
          --seed N           seed of the game's random numbers
          --offline          behave as if the internet cannot be reached
          --antialiasing A   auto (4x multisampling on a GPU, none on a software renderer), off or 4x
          --stats FILE       at the end, write frame statistics of each scene played to FILE
                             (plain text) and beside it as .json
          --help             show this text

        Exit codes: 0 done, 1 a script failed or was stopped before its end, 2 a bad option or file.
        """;

    /// <summary>
    /// Null means the option was not given, which keeps "--scene 0" apart from no --scene at all
    /// when Parse looks for a conflict.
    /// </summary>
    public int? Scene { get; init; }
    public string? SceneFile { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScriptFile { get; init; }
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public bool Offline { get; init; }
    public string? StatsFile { get; init; }
    public Platform.Rendering.AntiAliasing AntiAliasing { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Parsing goes on after --help, so "--help --fly" ends in an exception and not in the help
    /// text.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Holds names with any "=value" already cut off, so "--frames=3 --frames 4" counts as a
        // repeat.
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Cuts at the first '=' only: "--data-dir=/tmp/a=b" gives the name "--data-dir" and
            // the value "/tmp/a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!seen.Add(arg)) throw new LaunchOptionsException($"option {arg} is given twice");

            // Moves the loop's own index past a value it takes from the next argument, so that the
            // loop does not read that value as an option. It must therefore run at most once per
            // option.
            string Value()
            {
                if (inline is not null) return inline.Length > 0 ? inline : throw new LaunchOptionsException($"option {arg} needs a value");
                // Two dashes mark the next option, so "--script --frames 3" lacks a value. A
                // single dash is let through, which is what makes "--seed -5" work; a value that
                // starts with two dashes needs the "=" form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new LaunchOptionsException($"option {arg} needs a value");
                return args[++i];
            }

            int Number(int min)
            {
                var text = Value();
                // Accepts "-5" and "+5" but no spaces, separators or exponents. A number outside
                // the int range, such as 3000000000, fails here too.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) throw new LaunchOptionsException($"option {arg} needs a whole number, not '{text}'");
                if (n < min) throw new LaunchOptionsException($"option {arg} needs a number of {min} or more, not {n}");
                return n;
            }

            // Refuses "--headless=false", which would otherwise switch the option on.
            void Flag()
            {
                if (inline is not null) throw new LaunchOptionsException($"option {arg} takes no value");
            }

            // Only the matching arm is evaluated, so just one of them consumes a value. The arm
            // for a leading dash must stay below the named options, or it would catch them all.
            options = arg switch
            {
                "--scene" => options with { Scene = Number(0) },
                "--scene-file" => options with { SceneFile = Value() },
                "--headless" => Flagged(Flag, options with { Headless = true }),
                "--frames" => options with { Frames = Number(1) },
                "--script" => options with { ScriptFile = Value() },
                "--data-dir" => options with { DataDirectory = Value() },
                "--seed" => options with { Seed = Number(int.MinValue) },
                "--offline" => Flagged(Flag, options with { Offline = true }),
                "--stats" => options with { StatsFile = Value() },
                "--antialiasing" => options with { AntiAliasing = Smoothing(Value()) },
                "--help" or "-h" => Flagged(Flag, options with { Help = true }),
                _ when arg.StartsWith('-') => throw new LaunchOptionsException($"unknown option {arg}"),
                _ => throw new LaunchOptionsException($"unexpected argument '{arg}'"),
            };
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (options.Scene is not null && options.SceneFile is not null) throw new LaunchOptionsException("give either --scene or --scene-file, not both");
        return options;
    }

    private static Platform.Rendering.AntiAliasing Smoothing(string value) => value switch
    {
        "auto" => Platform.Rendering.AntiAliasing.Auto,
        "off" => Platform.Rendering.AntiAliasing.Off,
        "4x" => Platform.Rendering.AntiAliasing.Multisample4x,
        _ => throw new LaunchOptionsException($"option --antialiasing takes auto, off or 4x, not '{value}'"),
    };

    /// <summary>
    /// Lets an arm of the switch, which must be an expression, run a check that returns nothing.
    /// The copy is built before the check, but an exception discards it.
    /// </summary>
    private static LaunchOptions Flagged(Action check, LaunchOptions options)
    {
        check();
        return options;
    }
}
