using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Extensions.Logging;
using Vesk.Platform.Services;
using MelLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Vesk.App.Logging;

/// <summary>
/// One logging set-up for the game and its hosted backend: every line goes to rolling files under
/// the data folder's logs/; the console shows only what a player launching from a terminal needs
/// (where things are, the content build's progress, errors) unless <c>--verbose</c> asks for all.
/// </summary>
public sealed class AppLogging : IDisposable
{
    /// <summary>Lines of this category are meant for the console as well as the file.</summary>
    public const string StatusCategory = "Vesk";

    private readonly Serilog.Core.Logger fileLogger;
    private readonly SerilogLoggerProvider fileProvider;
    private readonly QuietConsoleProvider consoleProvider;
    private readonly ILoggerFactory factory;
    private readonly Microsoft.Extensions.Logging.ILogger status;

    public AppLogging(string logFolder, bool verbose, TextWriter console)
    {
        LogFolder = logFolder;
        Verbose = verbose;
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
        GameSink = new Sink(factory.CreateLogger("Vesk.Game"));
    }

    public string LogFolder { get; }
    public bool Verbose { get; }

    /// <summary>The game's development log (the fixed-prefix lines).</summary>
    public ILogSink GameSink { get; }

    /// <summary>A line for the console and the file.</summary>
    public void Status(string message) => status.Log(MelLevel.Information, 0, message, null, (s, _) => s);

    /// <summary>Sends a logging builder's lines (the hosted backend's) to the same file and console.</summary>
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

    public void Dispose()
    {
        factory.Dispose();
        fileProvider.Dispose();
        fileLogger.Dispose();
    }

    private sealed class Sink(Microsoft.Extensions.Logging.ILogger logger) : ILogSink
    {
        public void Write(Vesk.Platform.Services.LogLevel level, string message)
        {
            var mel = level switch
            {
                Vesk.Platform.Services.LogLevel.Error => MelLevel.Error,
                Vesk.Platform.Services.LogLevel.Warning => MelLevel.Warning,
                _ => MelLevel.Information,
            };
            logger.Log(mel, 0, message, null, (s, _) => s);
        }
    }

    /// <summary>A provider several factories use; only its owner disposes it.</summary>
    private sealed class Shared(ILoggerProvider inner) : ILoggerProvider
    {
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => inner.CreateLogger(categoryName);
        public void Dispose() { }
    }
}
