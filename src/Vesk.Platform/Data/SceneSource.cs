using System.Numerics;
using Vesk.Platform.UI;

namespace Vesk.Platform.Data;

/// <summary>Where scenes come from: the build list and a way to fill a fresh scene with its objects.</summary>
public interface ISceneSource
{
    IReadOnlyList<string> BuildList { get; }
    void Build(Scene scene);
}

/// <summary>
/// Scenes as files: "Scenes/build.yaml" lists the scene names by build index, and each scene is
/// "Scenes/&lt;name&gt;.yaml". A scene that cannot be read is logged and replaced by a notice on screen.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    private readonly ResourceStore resources;

    public FileSceneSource(ResourceStore resources)
    {
        this.resources = resources;
        BuildList = ReadBuildList();
    }

    public IReadOnlyList<string> BuildList { get; }

    private List<string> ReadBuildList()
    {
        var file = Path.Combine(resources.Root, "Scenes", "build.txt");
        if (!File.Exists(file))
        {
            Log.Error($"[Scene]: scene list not found: {file}");
            return new List<string>();
        }
        return File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
    }

    public void Build(Scene scene)
    {
        var file = Path.Combine(resources.Root, "Scenes", scene.Name + ".yaml");
        try
        {
            var spec = SceneFileReader.ReadScene(File.ReadAllText(file), file);
            ObjectBuilder.BuildScene(resources, spec, scene);
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Scene]: scene {scene.Name} cannot be loaded: {e.Message}");
            BuildNotice(scene, $"シーン「{scene.Name}」を読み込めませんでした。");
        }
    }

    /// <summary>A full-screen notice so that a broken scene is visible, not a blank window.</summary>
    internal static void BuildNotice(Scene scene, string message)
    {
        var canvas = new SceneObject("Canvas", null, isUi: true);
        scene.AddRoot(canvas);
        canvas.AddComponent<Canvas>();
        var back = canvas.AddComponent<Image>();
        back.Color = new Color(0.15f, 0.1f, 0.2f);
        var label = new SceneObject("Notice", canvas);
        label.Rect!.Stretch();
        label.Rect.SizeDelta = new Vector2(-80, -80);
        var text = label.AddComponent<Text>();
        text.Value = message;
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
    }
}
