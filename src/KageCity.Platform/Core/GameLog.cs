/*
 * Collects log entries, each stamped with a frame number and a level, and hands them to readers.
 * The level methods all end in Write, which appends under one lock; Snapshot copies under the same
 * lock, and Texts and Contains work on such a copy. TakeNew reads incrementally through readMark,
 * an index into the list that trimming and Clear must move along with the lines.
 */
namespace KageCity.Platform.Core;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogLine(long Frame, LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Info ? Text : $"{Level.ToString().ToLowerInvariant()}: {Text}";
}

/// <summary>
/// The engine's log: plain text lines kept in memory for tests and scripts, and echoed to a writer.
/// Safe to write from another thread (the analytics start-up check continues off the main thread).
/// </summary>
public sealed class GameLog
{
    private const int MaxLines = 20000;
    private readonly object gate = new();
    private readonly List<LogLine> lines = new();
    private long dropped;
    private int readMark;

    public TextWriter? Echo { get; set; }
    public Func<long>? FrameSource { get; set; }

    public int ExceptionCount { get; private set; }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(string where, Exception e) => Write(LogLevel.Exception, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string text)
    {
        // FrameSource runs before the lock is taken, so it does not hold up other writers; without
        // a source the frame is 0.
        var line = new LogLine(FrameSource?.Invoke() ?? 0, level, text);
        lock (gate)
        {
            if (level == LogLevel.Exception) ExceptionCount++;
            if (lines.Count >= MaxLines)
            {
                // At 20000 lines the oldest 10000 go, and a readMark of 15000 becomes 5000 to keep
                // its place. One of 4000 becomes 0, so the 6000 unread lines among those dropped
                // never reach TakeNew.
                lines.RemoveRange(0, MaxLines / 2);
                dropped += MaxLines / 2;
                readMark = Math.Max(0, readMark - MaxLines / 2);
            }
            lines.Add(line);
            Echo?.WriteLine(line.ToString());
        }
    }

    public IReadOnlyList<LogLine> Snapshot()
    {
        lock (gate) return lines.ToArray();
    }

    public IEnumerable<string> Texts => Snapshot().Select(l => l.Text);

    public bool Contains(string text) => Snapshot().Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>The lines written since the last call.</summary>
    public IReadOnlyList<LogLine> TakeNew()
    {
        lock (gate)
        {
            var fresh = lines.Skip(readMark).ToArray();
            readMark = lines.Count;
            return fresh;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
            readMark = 0;
            ExceptionCount = 0;
        }
    }
}
