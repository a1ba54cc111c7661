using Vesk.Platform;
using Vesk.Platform.Services;

/// <summary>Collects the development log for the duration of one test. Tests using it share one collection so they never run in parallel.</summary>
public sealed class LogCapture : IDisposable
{
    public const string Collection = "development log";

    private readonly ILogSink previous;
    private readonly MemoryLogSink sink = new();

    public LogCapture()
    {
        previous = Log.Fallback;
        Log.Fallback = sink;
    }

    public IEnumerable<string> Messages => sink.Messages;

    public void Dispose() => Log.Fallback = previous;
}

[CollectionDefinition(LogCapture.Collection, DisableParallelization = true)]
public sealed class LogCaptureCollection;
