using System.Globalization;
using Vesk.Platform;
using Vesk.Platform.Data;

namespace Vesk.App;

/// <summary>
/// The scene the game starts with: the logo (build index 0), or the one <c>--scene</c> names by
/// build-list name, build index or scene file. A scene file is added after the build list.
/// </summary>
public sealed class StartScene : ISceneSource
{
    private readonly ISceneSource buildList;
    private readonly ResourceStore resources;
    private readonly string? file;

    private StartScene(ISceneSource buildList, ResourceStore resources, string? file, int index)
    {
        this.buildList = buildList;
        this.resources = resources;
        this.file = file;
        Index = index;
        BuildList = file is null ? buildList.BuildList : [.. buildList.BuildList, Path.GetFileNameWithoutExtension(file)];
    }

    public int Index { get; }
    public IReadOnlyList<string> BuildList { get; }

    /// <summary>Resolves <paramref name="choice"/>; throws <see cref="FormatException"/> when it names no scene.</summary>
    public static StartScene Resolve(ISceneSource buildList, ResourceStore resources, string? choice)
    {
        if (choice is null) return new StartScene(buildList, resources, null, 0);
        if (choice.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase))
        {
            var full = Path.GetFullPath(choice);
            if (!File.Exists(full)) throw new FormatException($"--scene: no scene file {full}");
            return new StartScene(buildList, resources, full, buildList.BuildList.Count);
        }
        var names = buildList.BuildList;
        var index = int.TryParse(choice, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : IndexOf(names, choice);
        if (index < 0 || index >= names.Count)
            throw new FormatException($"--scene: '{choice}' is not in the scene list ({string.Join(", ", names)})");
        return new StartScene(buildList, resources, null, index);
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// Reads the start scene's file and the next one's on another thread while the window opens
    /// and the first scene plays, so that the scene reader's code is compiled before the frame
    /// thread needs it.
    /// </summary>
    public Task WarmUp()
    {
        var files = new List<string> { file ?? SceneFile(Index) };
        if (Index + 1 < buildList.BuildList.Count) files.Add(SceneFile(Index + 1));
        return Task.Run(() =>
        {
            foreach (var scene in files)
            {
                try
                {
                    SceneFileReader.ReadScene(File.ReadAllText(scene), scene);
                }
                catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
                {
                    // The frame thread reads it again when it loads the scene, and reports what is wrong.
                }
            }
        });
    }

    private string SceneFile(int index) => Path.Combine(resources.Root, "Scenes", buildList.BuildList[index] + ".yaml");

    public void Build(Scene scene)
    {
        if (file is null || scene.BuildIndex != buildList.BuildList.Count)
        {
            buildList.Build(scene);
            return;
        }
        try
        {
            ObjectBuilder.BuildScene(resources, SceneFileReader.ReadScene(File.ReadAllText(file), file), scene);
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Scene]: scene file {file} cannot be loaded: {e.Message}");
        }
    }
}
