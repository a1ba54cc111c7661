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

/// <summary>Writes lines to standard error and, when given, to a log file.</summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly TextWriter? file;
    private readonly object gate = new();

    public ConsoleLogSink(string? filePath = null)
    {
        if (filePath is null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        file = new StreamWriter(filePath, append: false) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        var line = level == LogLevel.Info ? message : $"{level.ToString().ToUpperInvariant()} {message}";
        lock (gate)
        {
            Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
    }

    public void Dispose() => file?.Dispose();
}

/// <summary>Splits lines to several sinks.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        foreach (var s in sinks) s.Write(level, message);
    }
}
