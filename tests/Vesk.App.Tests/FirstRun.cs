namespace Vesk.App.Tests;

/// <summary>
/// A new player's whole first start, played by first-run.script once for the tests that need it: the first-start
/// test reads its screenshots and output, later window tests start the game again on its profile.
/// </summary>
public sealed class FirstRun : IDisposable
{
    private readonly Lazy<(int Code, string Output)> run;

    public FirstRun()
    {
        Folder = Directory.CreateTempSubdirectory("vesk-first-run-").FullName;
        run = new(() => BuiltGame.Run(TimeSpan.FromMinutes(4), Folder, buildContent: true,
            "--profile", Profile, "--script", Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "first-run.script")));
    }

    /// <summary>The working folder of the run, where its screenshots are.</summary>
    public string Folder { get; }

    public string Profile => Path.Combine(Folder, "profile");

    /// <summary>Plays the first start on first use (a display is needed) and returns its exit code and output.</summary>
    public (int Code, string Output) Result => run.Value;

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class FirstRunCollection : ICollectionFixture<FirstRun>
{
    public const string Name = "first run";
}
