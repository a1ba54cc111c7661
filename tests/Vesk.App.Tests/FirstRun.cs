namespace Vesk.App.Tests;

/// <summary>
/// A new player's whole first start, played by first-run.script once per test run for the tests that need it: the
/// first-start test reads its screenshots and output, later window tests start the game again on a copy of its
/// profile each, so that they can run side by side and none sees what another one did.
/// </summary>
public sealed class FirstRun
{
    private readonly Lazy<(int Code, string Output)> run;

    public static FirstRun Shared { get; } = new();

    private FirstRun()
    {
        Folder = Directory.CreateTempSubdirectory("vesk-first-run-").FullName;
        run = new(() => BuiltGame.Run(TimeSpan.FromMinutes(4), Folder, buildContent: true,
            "--profile", Profile, "--script", Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "first-run.script")));
        RemoveAfterExit(Folder);
    }

    /// <summary>
    /// No fixture outlives every test class, and the test host is killed moments after its last test, too soon
    /// to delete ~200 MB: a detached shell waits for this process to end and then removes the folder.
    /// </summary>
    private static void RemoveAfterExit(string folder)
    {
        var start = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-c", "(while kill -0 \"$1\" 2>/dev/null; do sleep 1; done; rm -rf -- \"$2\") >/dev/null 2>&1 &", "sh",
            Environment.ProcessId.ToString(), folder })
            start.ArgumentList.Add(arg);
        using var shell = System.Diagnostics.Process.Start(start)!;
        shell.WaitForExit();
    }

    /// <summary>The working folder of the run, where its screenshots are.</summary>
    public string Folder { get; }

    private string Profile => Path.Combine(Folder, "profile");

    /// <summary>Plays the first start on first use (a display is needed) and returns its exit code and output.</summary>
    public (int Code, string Output) Result => run.Value;

    /// <summary>A copy of the first start's profile in <paramref name="folder"/>, for a game started again as the same player.</summary>
    public string CopyProfile(string folder)
    {
        var (code, output) = Result;
        Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
        var copy = Path.Combine(folder, "profile");
        Copy(new DirectoryInfo(Profile), copy);
        return copy;
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.EnumerateFiles()) file.CopyTo(Path.Combine(to, file.Name));
        foreach (var dir in from.EnumerateDirectories()) Copy(dir, Path.Combine(to, dir.Name));
    }
}
