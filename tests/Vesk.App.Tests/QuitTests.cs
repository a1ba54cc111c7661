using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vesk.App.Tests;

/// <summary>Ctrl+C and SIGTERM end the real executable: it saves, stops the backend and exits 0.</summary>
public class QuitTests
{
    [SkippableTheory]
    [InlineData("SIGTERM", 15, true)]
    [InlineData("SIGINT", 2, false)]
    public void A_signal_ends_the_game_with_exit_code_zero(string name, int signal, bool whileContentBuilds)
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-quit-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            if (!whileContentBuilds) start.Environment["VESK__Embedded__BuildContent"] = "false";
            start.ArgumentList.Add(BuiltGame.Executable);
            start.ArgumentList.Add("--profile");
            start.ArgumentList.Add(Path.Combine(dir.FullName, "profile"));
            start.ArgumentList.Add("--verbose");
            using var process = Process.Start(start)!;
            var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using var up = new ManualResetEventSlim();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                output.Enqueue(e.Data);
                // While the content builds, the backend is still starting: the signal comes in the middle of it.
                if (e.Data.Contains(whileContentBuilds ? "[Storage]" : "[App]: backend")) up.Set();
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                output.Enqueue(e.Data);
                if (e.Data.Contains(whileContentBuilds ? "[Storage]" : "[App]: backend")) up.Set();
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                Assert.True(up.Wait(TimeSpan.FromSeconds(60)), "the game never reported its backend:\n" + string.Join("\n", output));
                // A test run started as a background job hands SIGINT on as ignored, and a program keeps it so.
                Skip.If(Ignores(process.Id, signal), $"{name} is ignored by this test run (started as a background job), so the game ignores it too");
                Assert.Equal(0, kill(process.Id, signal));
                // Hang guard only: a game that ignores the signal never exits on its own.
                Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), $"the game did not end after {name}:\n" + string.Join("\n", output));
            }
            finally
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n" + string.Join("\n", output));
            Assert.Contains(output, l => l.Contains($"[App]: {name} received; quitting"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static bool Ignores(int pid, int signal)
    {
        var mask = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("SigIgn:"))["SigIgn:".Length..].Trim();
        return (Convert.ToUInt64(mask, 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the signals under test
    /// go through libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
