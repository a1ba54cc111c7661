using Vesk.Platform;
using Vesk.Platform.Services;

/// <summary>A fresh folder under the system temp directory, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vesk-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects the development log for one test; tests using it run one at a time.</summary>
public sealed class LogCapture : IDisposable
{
    public const string Collection = "development log";

    private readonly ILogSink previous = Log.Fallback;
    private readonly MemoryLogSink sink = new();

    public LogCapture() => Log.Fallback = sink;

    public IReadOnlyList<string> Messages => sink.Messages.ToList();

    public void Dispose() => Log.Fallback = previous;
}

[CollectionDefinition(LogCapture.Collection, DisableParallelization = true)]
public sealed class LogCaptureCollection;
