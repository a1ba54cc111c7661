namespace Vesk.Platform.Services;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The development log. Game code writes its fixed-prefix lines here.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps every line in memory; tests read <see cref="Entries"/>.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries => entries;
    public IEnumerable<string> Messages => entries.Select(e => e.Message);
    public void Write(LogLevel level, string message) { lock (entries) entries.Add(new LogEntry(level, message)); }
}

/// <summary>Splits lines to several sinks.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        foreach (var s in sinks) s.Write(level, message);
    }
}
