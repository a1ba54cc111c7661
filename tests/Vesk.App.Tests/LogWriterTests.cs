/*
 * Checks that AppLogging survives a log file that refuses its writes: lines go in through
 * GameSink, the logger is disposed, and the console writer must still hold the error line.
 */
using Vesk.App.Logging;
using GameLevel = Vesk.Platform.Services.LogLevel;

namespace Vesk.App.Tests;

public class LogWriterTests
{
    /// <summary>Today's log file is a link to /dev/full, which takes every write and refuses it as a full disk does.</summary>
    [SkippableFact]
    public void A_log_line_that_cannot_be_written_is_dropped_and_closing_does_not_fail()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
        var dir = Directory.CreateTempSubdirectory("vesk-logging-");
        try
        {
            // The link must carry the name of today's log file, or the lines would land in an
            // ordinary file.
            File.CreateSymbolicLink(Path.Combine(dir.FullName, $"vesk-{DateTime.Now:yyyyMMdd}.log"), "/dev/full");
            var console = new StringWriter();
            var logging = new AppLogging(dir.FullName, verbose: false, console);
            // Fifty lines of 2000 characters make about 100,000 characters of refused output.
            for (var i = 0; i < 50; i++) logging.GameSink.Write(GameLevel.Info, new string('x', 2000));
            logging.GameSink.Write(GameLevel.Error, "[Test]: still shown on the console");
            logging.Dispose();
            Assert.Contains("[Test]: still shown on the console", console.ToString());
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
