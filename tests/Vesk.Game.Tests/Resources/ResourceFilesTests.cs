/*
 * Builds the game's scenes and templates one by one in a headless game and fails if an error is
 * logged on the way. Scenes and Templates find the names, which xUnit turns into separate test
 * cases, so a broken resource is reported under its own name. AssertNoErrors reads the log only
 * after the build, since a faulty part may log an error without throwing.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Null;
using Vesk.Platform.Services;

namespace Vesk.Game.Tests.Resources;

/// <summary>Every scene of the build list and every template of the game's resources builds without an error line.</summary>
public class ResourceFilesTests
{
    static ResourceFilesTests() => ComponentTypes.Register(GameAssembly.Instance);

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in new FileSceneSource(new ResourceStore(StartupGame.GameResources)).BuildList) data.Add(name);
        return data;
    }

    public static TheoryData<string> Templates()
    {
        var root = StartupGame.GameResources;
        var data = new TheoryData<string>();
        // Sorted by ordinal comparison, so the order of the cases does not depend on the file
        // system or the culture.
        foreach (var file in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Backslashes become slashes, so that the prefix test and the template names work
            // alike on Windows and elsewhere.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("Scenes/", StringComparison.Ordinal)) continue;
            // Only a file with a line that begins with "root:" counts as a template; other yaml
            // files are passed over. The name loses its ending:
            // "Title/Prefabs/DialogTemplatePanel.yaml" becomes
            // "Title/Prefabs/DialogTemplatePanel".
            if (File.ReadLines(file).Any(l => l.StartsWith("root:", StringComparison.Ordinal))) data.Add(relative[..^".yaml".Length]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_builds_without_errors(string name)
    {
        using var game = new HeadlessGame(new ResourceStore(StartupGame.GameResources));
        VeskProjectCode.GameSession.Start(game.Runtime);
        var scene = new Scene(name, game.Runtime.Scenes.BuildList.ToList().IndexOf(name));
        game.Runtime.SceneSource.Build(scene);
        Assert.NotEmpty(scene.Roots);
        AssertNoErrors(game);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_builds_without_errors(string path)
    {
        using var game = new HeadlessGame(new ResourceStore(StartupGame.GameResources));
        VeskProjectCode.GameSession.Start(game.Runtime);
        Assert.NotNull(game.Runtime.Resources.Instantiate(path));
        AssertNoErrors(game);
    }

    /// <summary>
    /// One known name in each list proves that the search reached the resources and that names have
    /// the expected form, such as no ending and forward slashes.
    /// </summary>
    [Fact]
    public void The_lists_of_files_are_found()
    {
        Assert.Contains("TitleScene", ((IEnumerable<object[]>)Scenes()).Select(d => (string)d[0]));
        Assert.Contains("Title/Prefabs/DialogTemplatePanel", ((IEnumerable<object[]>)Templates()).Select(d => (string)d[0]));
    }

    private static void AssertNoErrors(HeadlessGame game)
    {
        // The messages are gathered before the check, so a failure prints the whole list and not
        // just the first error.
        var errors = game.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
