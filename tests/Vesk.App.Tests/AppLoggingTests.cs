/*
 * Checks that log lines written before the set-up task completes are held, then reach the file
 * complete and with their original times. The test controls that task through a
 * TaskCompletionSource, writes from one thread and then from two, releases the task, and compares
 * the file and the console after disposal.
 */
using System.Globalization;
using Vesk.App.Logging;
using GameLevel = Vesk.Platform.Services.LogLevel;

namespace Vesk.App.Tests;

public class AppLoggingTests
{
    private static string[] FileLines(string folder) =>
        Directory.GetFiles(folder, "vesk-*.log").SelectMany(File.ReadAllLines).ToArray();

    [Fact]
    public async Task Lines_written_while_the_logging_is_set_up_reach_the_file_in_order_with_their_time_and_errors_reach_the_console()
    {
        var dir = Directory.CreateTempSubdirectory("vesk-logging-");
        try
        {
            var console = new StringWriter();
            var release = new TaskCompletionSource();
            var logging = new AppLogging(dir.FullName, verbose: false, console, release.Task);
            logging.Status("[App]: データフォルダー /tmp/x");
            logging.GameSink.Write(GameLevel.Info, "[Early]: first");
            logging.GameSink.Write(GameLevel.Error, "[Early]: the window went wrong");
            var writers = Enumerable.Range(0, 2).Select(t => Task.Run(() =>
            {
                for (var i = 0; i < 200; i++) logging.GameSink.Write(GameLevel.Warning, $"[Thread{t}]: {i}");
            })).ToArray();
            await Task.WhenAll(writers);
            // File times have only milliseconds, so this gap keeps the early stamps clearly below
            // the release time.
            Thread.Sleep(20);
            var released = DateTime.Now;
            release.SetResult();
            logging.GameSink.Write(GameLevel.Info, "[Late]: after the set-up");
            // The file is read only after disposal, when every line is expected to be in it.
            logging.Dispose();

            var lines = FileLines(dir.FullName);
            // One status line, two early lines, 2 × 200 from the threads and one late line make
            // 404.
            Assert.Equal(404, lines.Length);
            Assert.EndsWith("INF Vesk: [App]: データフォルダー /tmp/x", lines[0]);
            Assert.EndsWith("INF Vesk.Game: [Early]: first", lines[1]);
            Assert.EndsWith("ERR Vesk.Game: [Early]: the window went wrong", lines[2]);
            Assert.EndsWith("INF Vesk.Game: [Late]: after the set-up", lines[^1]);
            // The two threads may interleave, so order is checked within each one only. Skipping
            // 13 characters drops the 12-character time and the space after it.
            foreach (var t in new[] { 0, 1 })
                Assert.Equal(Enumerable.Range(0, 200).Select(i => $"WRN Vesk.Game: [Thread{t}]: {i}"),
                    lines.Where(l => l.Contains($"[Thread{t}]")).Select(l => l[13..]));
            // A line that waited keeps the time it was written at.
            var written = TimeSpan.ParseExact(lines[0][..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
            Assert.True(written < released.TimeOfDay, $"{lines[0]} was stamped when the set-up was done ({released:HH:mm:ss.fff})");

            // Quiet: the console shows the status line and the error, not the rest.
            Assert.Equal(["[App]: データフォルダー /tmp/x", "ERROR [Early]: the window went wrong"],
                console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
