using System.Diagnostics;

namespace Vesk.App.Tests;

/// <summary>A real X click whose press and release come back to back (a quick touchpad tap) still taps.</summary>
public class QuickClickWindowTests
{
    private const string Script = """
        waitfor Canvas/TitleScene/TitlePanel/TouchScreenText 1200
        wait 100
        screenshot title-ready.png
        waitfor Canvas/TitleScene/ParmDialogPanel 900
        wait 5
        screenshot consent.png
        quit
        """;

    [SkippableFact]
    public void A_click_pressed_and_released_between_two_frames_reaches_the_title()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is missing (.ci/run installs it)");
        var dir = Directory.CreateTempSubdirectory("vesk-quick-click-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "click.script"), Script);
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir.FullName
            };
            start.Environment["VESK__Embedded__BuildContent"] = "false";
            foreach (var a in new[] { BuiltGame.Executable, "--profile", Path.Combine(dir.FullName, "profile"), "--script",
                "click.script", "--verbose" })
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var output = new System.Text.StringBuilder();
            var ready = new ManualResetEventSlim();
            game.OutputDataReceived += (_, e) =>
            {
                lock (output) output.AppendLine(e.Data);
                if (e.Data?.Contains("title-ready.png", StringComparison.Ordinal) == true) ready.Set();
            };
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                Assert.True(ready.Wait(TimeSpan.FromSeconds(90)), "the title was not reached:\n" + output);
                var window = Xdotool($"search --sync --pid {game.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                // "click" sends the press and the release at once: both fall between two of the game's frames.
                Xdotool($"windowfocus --sync {window} mousemove --window {window} 270 600 click 1");
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the consent panel did not open after the click:\n" + output);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
            Assert.True(File.Exists(Path.Combine(dir.FullName, "consent.png")), "the click was lost:\n" + output);
        }
        finally
        {
            dir.Delete(true);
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
