using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;
using Serilog.Parsing;
using Vesk.Platform.Services;
using GameLevel = Vesk.Platform.Services.LogLevel;
using MelLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Vesk.App.Logging;

/// <summary>
/// One logging set-up for the game and its hosted backend: every line goes to rolling files under
/// the data folder's logs/; the console shows only what a player launching from a terminal needs
/// (where things are, the content build's progress, errors) unless <c>--verbose</c> asks for all.
/// </summary>
/// <remarks>
/// Loading the logging libraries takes longer than the way to the first frame can spare, so they
/// are set up on the thread pool while the window opens. Lines written before that is done wait
/// here in order and are written, with the time they were written, as soon as it is.
/// </remarks>
public sealed class AppLogging : IDisposable
{
    /// <summary>Lines of this category are meant for the console as well as the file.</summary>
    public const string StatusCategory = "Vesk";

    private const string GameCategory = "Vesk.Game";

    private readonly object gate = new();
    private readonly List<EarlyLine> early = new();
    private readonly Task<Outputs> opening;
    private Outputs? outputs;

    public AppLogging(string logFolder, bool verbose, TextWriter console) : this(logFolder, verbose, console, Task.CompletedTask)
    {
    }

    /// <param name="openAfter">Holds the set-up back until it completes (tests write their early lines meanwhile).</param>
    internal AppLogging(string logFolder, bool verbose, TextWriter console, Task openAfter)
    {
        LogFolder = logFolder;
        Verbose = verbose;
        GameSink = new Sink(this);
        opening = openAfter.ContinueWith(_ => Open(logFolder, verbose, console), TaskScheduler.Default);
    }

    public string LogFolder { get; }
    public bool Verbose { get; }

    /// <summary>The game's development log (the fixed-prefix lines).</summary>
    public ILogSink GameSink { get; }

    /// <summary>A line for the console and the file.</summary>
    public void Status(string message) => Write(StatusCategory, GameLevel.Info, message);

    /// <summary>
    /// Sends a logging builder's lines (the hosted backend's) to the same file and console. Waits
    /// for the set-up, so it is for the backend's start on the thread pool, not the frame thread.
    /// </summary>
    public ILoggingBuilder Configure(ILoggingBuilder builder) => opening.Result.Configure(builder);

    /// <summary>Waits for the set-up, so that no early line is lost, and closes the files.</summary>
    public void Dispose() => opening.GetAwaiter().GetResult().Dispose();

    private void Write(string category, GameLevel level, string message)
    {
        var ready = Volatile.Read(ref outputs);
        if (ready is null)
            lock (gate)
            {
                ready = outputs;
                if (ready is null)
                {
                    early.Add(new EarlyLine(category, level, message, DateTimeOffset.UtcNow));
                    return;
                }
            }
        ready.Write(category, level, message);
    }

    private Outputs Open(string logFolder, bool verbose, TextWriter console)
    {
        var ready = new Outputs(logFolder, verbose, console);
        lock (gate)
        {
            foreach (var line in early) ready.WriteEarly(line);
            early.Clear();
            Volatile.Write(ref outputs, ready);
        }
        return ready;
    }

    private readonly record struct EarlyLine(string Category, GameLevel Level, string Message, DateTimeOffset Time);

    private sealed class Sink(AppLogging owner) : ILogSink
    {
        public void Write(GameLevel level, string message) => owner.Write(GameCategory, level, message);
    }

    /// <summary>The file and console providers and the factory over them, once they are loaded.</summary>
    private sealed class Outputs : IDisposable
    {
        private readonly Serilog.Core.Logger fileLogger;
        private readonly SerilogLoggerProvider fileProvider;
        private readonly QuietConsoleProvider consoleProvider;
        private readonly ILoggerFactory factory;
        private readonly Microsoft.Extensions.Logging.ILogger status;
        private readonly Microsoft.Extensions.Logging.ILogger game;

        public Outputs(string logFolder, bool verbose, TextWriter console)
        {
            fileLogger = new LoggerConfiguration()
                .MinimumLevel.Information()
                .WriteTo.File(Path.Combine(logFolder, "vesk-.log"),
                    outputTemplate: "{Timestamp:HH:mm:ss.fff} {Level:u3} {SourceContext}: {Message:l}{NewLine}{Exception}",
                    rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7,
                    fileSizeLimitBytes: 20 * 1024 * 1024, rollOnFileSizeLimit: true)
                .CreateLogger();
            fileProvider = new SerilogLoggerProvider(fileLogger);
            consoleProvider = new QuietConsoleProvider(verbose, console);
            factory = LoggerFactory.Create(b => Configure(b));
            status = factory.CreateLogger(StatusCategory);
            game = factory.CreateLogger(GameCategory);
        }

        public ILoggingBuilder Configure(ILoggingBuilder builder)
        {
            builder.ClearProviders();
            builder.AddProvider(new Shared(fileProvider));
            builder.AddProvider(new Shared(consoleProvider));
            builder.SetMinimumLevel(MelLevel.Information);
            // One line per request would drown the game's own lines.
            builder.AddFilter("Microsoft.AspNetCore", MelLevel.Warning);
            return builder;
        }

        public void Write(string category, GameLevel level, string message) =>
            (category == StatusCategory ? status : game).Log(MelLevelOf(level), 0, message, null, (s, _) => s);

        /// <summary>A line that waited for the set-up: it keeps the time it was written at.</summary>
        public void WriteEarly(EarlyLine line)
        {
            fileLogger.Write(new LogEvent(line.Time.ToLocalTime(), FileLevelOf(line.Level), null, new MessageTemplate([new TextToken(line.Message)]),
                [new LogEventProperty("SourceContext", new ScalarValue(line.Category))]));
            consoleProvider.CreateLogger(line.Category).Log(MelLevelOf(line.Level), 0, line.Message, null, (s, _) => s);
        }

        private static MelLevel MelLevelOf(GameLevel level) => level switch
        {
            GameLevel.Error => MelLevel.Error,
            GameLevel.Warning => MelLevel.Warning,
            _ => MelLevel.Information,
        };

        private static LogEventLevel FileLevelOf(GameLevel level) => level switch
        {
            GameLevel.Error => LogEventLevel.Error,
            GameLevel.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Information,
        };

        /// <summary>Closing flushes the file: on a full disk the lines still held are dropped, never fatal.</summary>
        public void Dispose()
        {
            factory.Dispose();
            Dropping(fileProvider.Dispose);
            Dropping(fileLogger.Dispose);
        }

        private static void Dropping(Action close)
        {
            try
            {
                close();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nowhere left to report it: the console may be gone too, and the file is what failed.
            }
        }
    }

    /// <summary>A provider several factories use; only its owner disposes it.</summary>
    private sealed class Shared(ILoggerProvider inner) : ILoggerProvider
    {
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => inner.CreateLogger(categoryName);
        public void Dispose() { }
    }
}
