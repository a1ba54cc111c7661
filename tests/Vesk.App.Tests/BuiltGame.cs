using System.Diagnostics;

namespace Vesk.App.Tests;

/// <summary>Runs the built game executable in a window on the current display.</summary>
internal static class BuiltGame
{
    // Each game draws with software GL on several cores: more windows at once only make every one of them slower.
    private static readonly SemaphoreSlim Windows = new(4);

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vesk.slnx"))) return dir.FullName;
            throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The game's own build output, in the same configuration as this test assembly.</summary>
    public static string Executable
    {
        get
        {
            var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
            return Path.Combine(RepoRoot, "src", "Vesk.App", "bin", configuration, "net10.0", "vesk.dll");
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>A run that never reaches the download, so the hosted backend need not build the content.</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args) =>
        Run(timeout, workingFolder: null, buildContent: false, args);

    public static (int ExitCode, string Output) Run(TimeSpan timeout, string? workingFolder, bool buildContent, params string[] args) =>
        Run(timeout, workingFolder, buildContent, new Dictionary<string, string>(), args);

    /// <summary>
    /// A run with extra environment variables (settings such as <c>VESK__Ar__Camera</c>). At most four games run at
    /// once; <paramref name="timeout"/> counts from the start of this one.
    /// </summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, string? workingFolder, bool buildContent,
        IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        Windows.Wait();
        try
        {
            return RunNow(timeout, workingFolder, buildContent, environment, args);
        }
        finally
        {
            Windows.Release();
        }
    }

    private static (int ExitCode, string Output) RunNow(TimeSpan timeout, string? workingFolder, bool buildContent,
        IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (key, value) in environment) start.Environment[key] = value;
        if (workingFolder is not null) start.WorkingDirectory = workingFolder;
        if (!buildContent) start.Environment["VESK__Embedded__BuildContent"] = "false";
        // When a run needs the content, it is built before the window opens, so how fast this machine builds
        // cannot decide whether the download finds it ready.
        else start.Environment["VESK__Embedded__ServerSettings__Vesk__Content__BuildInBackground"] = "false";
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The tests read the game's log lines from its console.
        start.ArgumentList.Add("--verbose");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout}: {stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
