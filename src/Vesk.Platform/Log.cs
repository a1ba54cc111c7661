using Vesk.Platform.Services;

namespace Vesk.Platform;

/// <summary>
/// The development log of the running game. Lines go to the current runtime's sink, or to
/// <see cref="Fallback"/> when code runs outside a runtime (plain unit tests, tools).
/// </summary>
public static class Log
{
    public static ILogSink Fallback { get; set; } = new MemoryLogSink();

    private static ILogSink Sink => GameRuntime.Current?.Services.Log ?? Fallback;

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);
}
