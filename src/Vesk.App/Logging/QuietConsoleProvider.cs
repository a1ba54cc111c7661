/*
 * Supplies loggers that print to one TextWriter. Each Writer keeps its category, asks its owner
 * whether the line is to be shown, formats it and prints it under the owner's lock, so that lines
 * from several threads stay whole.
 */
using Microsoft.Extensions.Logging;

namespace Vesk.App.Logging;

/// <summary>
/// Plain console lines: information as it stands, warnings and errors marked "WARNING " / "ERROR ".
/// Quiet (the default) it shows the status lines, the content build's progress and errors only.
/// </summary>
public sealed class QuietConsoleProvider(bool verbose, TextWriter console) : ILoggerProvider
{
    private readonly object gate = new();
    private readonly bool verbose = verbose;
    private readonly TextWriter console = console;

    public static bool ShownWhenQuiet(string category, LogLevel level) =>
        level >= LogLevel.Error || category == AppLogging.StatusCategory || category.StartsWith("Vesk.Server.Content", StringComparison.Ordinal);

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    /// <summary>
    /// The writer was handed in and is left open for its giver.
    /// </summary>
    public void Dispose() { }

    private sealed class Writer(QuietConsoleProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// None is the highest LogLevel value and would pass either comparison, so it is ruled out
        /// first. Quiet, a warning of another category is hidden while its error shows.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) =>
            logLevel != LogLevel.None && (owner.verbose ? logLevel >= LogLevel.Information : ShownWhenQuiet(category, logLevel));

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var message = formatter(state, exception);
            var line = logLevel switch
            {
                LogLevel.Warning => "WARNING " + message,
                >= LogLevel.Error => "ERROR " + message,
                _ => message,
            };
            // The stack trace follows only when verbose; quiet, the message stands alone.
            if (exception is not null && owner.verbose) line += Environment.NewLine + exception;
            lock (owner.gate) owner.console.WriteLine(line);
        }
    }
}
