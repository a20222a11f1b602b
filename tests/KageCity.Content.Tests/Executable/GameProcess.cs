/*
 * Runs the game's dll in a child dotnet process and gathers what it prints, so that a test gets
 * exit code, stdout and stderr together as one GameExit. Run and RunWith start, wait and dispose
 * in one call; Start hands over the live process, which the caller can watch, kill or wait for,
 * and must dispose. The output handlers run on other threads than the test, so the text builders
 * and the awaited text are shared under one lock.
 */
using System.Diagnostics;
using System.Text;

namespace KageCity.Content.Tests.Executable;

public sealed record GameExit(int Code, string Output, string Errors)
{
    public override string ToString() => $"exit {Code}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>The built game executable, run as a player or a tool runs it: `dotnet KageCity.dll [options]`.</summary>
public sealed class GameProcess : IDisposable
{
    // Only a guard against a hung child; no test measures how long the game takes.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly object gate = new();
    /// <summary>
    /// Null until WaitForOutput is called; read and written under the gate, because the stdout
    /// handler compares each new line with it.
    /// </summary>
    private string? awaited;
    private readonly ManualResetEventSlim seen = new();

    private GameProcess(string workingDirectory, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KageCity.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The start info begins with this process's own variables, so these add to them or replace
        // those of the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (e.Data is null) return;
            lock (gate)
            {
                output.AppendLine(e.Data);
                if (awaited is not null && e.Data.Contains(awaited, StringComparison.Ordinal)) seen.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (gate) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static GameProcess Start(string workingDirectory, params string[] args) => new(workingDirectory, null, args);

    public static GameExit Run(string workingDirectory, params string[] args) => RunWith(new Dictionary<string, string>(), workingDirectory, args);

    public static GameExit RunWith(IReadOnlyDictionary<string, string> environment, string workingDirectory, params string[] args)
    {
        using var game = new GameProcess(workingDirectory, environment, args);
        return game.WaitForExit();
    }

    /// <summary>Blocks until a line of standard output contains the text; false if the game ended first.</summary>
    public bool WaitForOutput(string text)
    {
        lock (gate)
        {
            awaited = text;
            // The text may have been printed before the call. Checking under the same lock that
            // sets the awaited text leaves no gap for a line to slip through unnoticed.
            if (output.ToString().Contains(text, StringComparison.Ordinal)) return true;
        }
        while (!seen.Wait(TimeSpan.FromMilliseconds(200)))
        {
            // The child can print the text and end between two polls, so the gathered output is
            // searched before answering false.
            if (process.HasExited) return seen.IsSet || Exit().Output.Contains(text, StringComparison.Ordinal);
        }
        return true;
    }

    /// <summary>SIGKILL: the process gets no chance to save or clean up.</summary>
    public GameExit Kill()
    {
        process.Kill(entireProcessTree: false);
        return WaitForExit();
    }

    public GameExit WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game did not end within {Patience}.\n{Exit()}");
        }
        // The wait with a time limit can return before the last output has been handled; the one
        // without waits for both streams to end, so the result is complete.
        process.WaitForExit();
        return Exit();
    }

    private GameExit Exit()
    {
        // ExitCode throws while the process still runs, so -1 stands in for it then.
        lock (gate) return new GameExit(process.HasExited ? process.ExitCode : -1, output.ToString(), errors.ToString());
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        seen.Dispose();
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        // Under a test host with another name, the plain "dotnet" is left for the system to find
        // on the PATH.
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
