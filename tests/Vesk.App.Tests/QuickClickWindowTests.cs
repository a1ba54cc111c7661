using System.Diagnostics;
using System.Text;

namespace Vesk.App.Tests;

/// <summary>
/// A real X click whose press and release come back to back (a quick touchpad tap) still taps, and only the window on
/// top under the pointer: a game lying underneath another program's window does not take that program's clicks.
/// </summary>
public class QuickClickWindowTests
{
    private const string Clicked = """
        waitfor Canvas/TitleScene/TitlePanel/TouchScreenText 1200
        wait 100
        screenshot title-ready.png
        waitfor Canvas/TitleScene/ParmDialogPanel 900
        wait 5
        screenshot consent.png
        quit
        """;

    // Waits on its title until the test ends it.
    private const string Underneath = """
        waitfor Canvas/TitleScene/TitlePanel/TouchScreenText 1200
        wait 100
        screenshot title-ready.png
        wait 36000
        """;

    [SkippableFact]
    public void A_click_pressed_and_released_between_two_frames_reaches_the_title_on_top_and_not_the_one_under_it()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is missing (.ci/run installs it)");
        var dir = Directory.CreateTempSubdirectory("vesk-quick-click-");
        var under = new Game(Path.Combine(dir.FullName, "under"), Underneath);
        var top = new Game(Path.Combine(dir.FullName, "top"), Clicked);
        try
        {
            under.Start();
            Assert.True(under.Ready.Wait(TimeSpan.FromSeconds(90)), "the lower game's title was not reached:\n" + under.Output);
            top.Start();
            Assert.True(top.Ready.Wait(TimeSpan.FromSeconds(90)), "the title was not reached:\n" + top.Output);
            var window = top.Window();
            // Both windows open at the same place; "click" sends the press and the release at once: both fall between
            // two of the game's frames.
            Xdotool($"windowraise {window} windowfocus --sync {window} mousemove --window {window} 270 600 click 1");
            Assert.True(top.Process!.WaitForExit(TimeSpan.FromSeconds(60)), "the consent panel did not open after the click:\n" + top.Output);
            Assert.True(File.Exists(Path.Combine(top.Folder, "consent.png")), "the click was lost:\n" + top.Output);
            // The lower game has had a second of frames to act on the release if it took it.
            Thread.Sleep(1000);
            Assert.False(under.Process!.HasExited, "the lower game ended early:\n" + under.Output);
            Assert.DoesNotContain("/status/check/", under.Output);
        }
        finally
        {
            under.Dispose();
            top.Dispose();
            dir.Delete(true);
        }
    }

    private sealed class Game(string folder, string script) : IDisposable
    {
        private readonly StringBuilder output = new();

        public string Folder { get; } = folder;
        public Process? Process { get; private set; }
        public ManualResetEventSlim Ready { get; } = new();

        public string Output
        {
            get
            {
                lock (output) return output.ToString();
            }
        }

        public void Start()
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(Folder, "click.script"), script);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
            start.Environment["VESK__Embedded__BuildContent"] = "false";
            foreach (var a in new[] { BuiltGame.Executable, "--profile", Path.Combine(Folder, "profile"), "--script", "click.script", "--verbose" })
                start.ArgumentList.Add(a);
            Process = Process.Start(start)!;
            Process.OutputDataReceived += (_, e) =>
            {
                lock (output) output.AppendLine(e.Data);
                if (e.Data?.Contains("title-ready.png", StringComparison.Ordinal) == true) Ready.Set();
            };
            Process.ErrorDataReceived += (_, e) =>
            {
                lock (output) output.AppendLine(e.Data);
            };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Window() => Xdotool($"search --sync --pid {Process!.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        public void Dispose()
        {
            if (Process is { HasExited: false }) Process.Kill(entireProcessTree: true);
            Process?.WaitForExit();
            Process?.Dispose();
        }
    }

    private static string Xdotool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true };
        using var run = Process.Start(start)!;
        var text = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)) && run.ExitCode == 0, $"xdotool {arguments} failed");
        return text;
    }
}
