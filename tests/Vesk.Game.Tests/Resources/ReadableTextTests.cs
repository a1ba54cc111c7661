/*
 * Walks the object trees of the listed scenes and templates and collects texts whose effective
 * size falls below Text.ReadableFontSize. Collect does the recursive work and appends findings to
 * a shared list, so a single failure names them together. A second test feeds it a small fixture
 * to prove that the check can find something.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Null;
using Vesk.Platform.Services;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.Resources;

/// <summary>
/// No scene or template asks for text smaller than the readable floor: a fixed size, or the size
/// best-fit text may shrink to, times the scale of its objects (an object scaled to nothing is
/// animated in, and counts at its full size).
/// </summary>
public class ReadableTextTests
{
    /// <summary>
    /// Component types are registered once, before a test builds a scene, so that the game's own
    /// components can be created by name.
    /// </summary>
    static ReadableTextTests() => ComponentTypes.Register(GameAssembly.Instance);

    [Fact]
    public void No_scene_or_template_has_text_below_the_readable_size()
    {
        using var game = new HeadlessGame(new ResourceStore(StartupGame.GameResources));
        var small = new List<string>();
        foreach (var name in game.Runtime.Scenes.BuildList)
        {
            var scene = new Scene(name, game.Runtime.Scenes.BuildList.ToList().IndexOf(name));
            game.Runtime.SceneSource.Build(scene);
            foreach (var root in scene.Roots) Collect(root, 1, name, small);
        }
        // The template list comes from ResourceFilesTests. One that cannot be instantiated is
        // skipped here, as that class already fails for it.
        foreach (var row in (IEnumerable<object[]>)ResourceFilesTests.Templates())
        {
            var template = (string)row[0];
            if (game.Runtime.Resources.Instantiate(template) is { } root) Collect(root, 1, template, small);
        }
        Assert.True(small.Count == 0, $"text below {Text.ReadableFontSize} canvas units:\n" + string.Join("\n", small));
    }

    [Fact]
    public void The_check_sees_small_text_in_a_scaled_object()
    {
        var small = new List<string>();
        var parent = new SceneObject("Icon") { LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1) };
        var child = new SceneObject("Label");
        child.SetParent(parent);
        // 24 units under a parent scaled to 0.5 come to 12, and the finding must carry both the
        // path and that computed size.
        child.AddComponent<Text>().FontSize = 24;
        Collect(parent, 1, "fixture", small);
        Assert.Equal(["fixture: Icon/Label at 12"], small);
    }

    private static void Collect(SceneObject o, float scale, string file, List<string> into)
    {
        // The smaller of the two axes counts, without its sign, so a mirrored object at −1 keeps
        // its size. A scale of 0 leaves the inherited factor as it is.
        var own = MathF.Min(MathF.Abs(o.LocalScale.X), MathF.Abs(o.LocalScale.Y));
        if (own > 0) scale *= own;
        foreach (var text in o.Components.OfType<Text>())
        {
            var smallest = (text.BestFit ? MathF.Min(text.FontSize, text.MinFontSize) : text.FontSize) * scale;
            // The margin of 0.01 keeps rounding in the multiplied scales from reporting a text
            // that is exactly at the limit.
            if (smallest < Text.ReadableFontSize - 0.01f) into.Add($"{file}: {o.Path} at {smallest:0.#}");
        }
        foreach (var child in o.Children) Collect(child, scale, file, into);
    }
}
