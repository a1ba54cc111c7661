/*
 * Checks how StartScene.Resolve turns an optional choice into a scene index: by name, by number or
 * by the path of a scene file. A small fixed build list stands in for the game's scenes.
 */
using Vesk.Platform;
using Vesk.Platform.Data;

namespace Vesk.App.Tests;

public class StartSceneTests
{
    private sealed class List : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["LogoScene", "TitleScene", "MenuScene"];
        public void Build(Scene scene) { }
    }

    private static readonly ResourceStore Resources = new(Path.GetTempPath());

    /// <summary>
    /// With three scenes, null gives index 0, "MenuScene" is found at 2, and "1" is read as an
    /// index.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("MenuScene", 2)]
    [InlineData("1", 1)]
    public void The_start_scene_is_the_logo_or_one_named_by_name_or_index(string? choice, int index) =>
        Assert.Equal(index, StartScene.Resolve(new List(), Resources, choice).Index);

    /// <summary>
    /// "3" is one past the last index, 2; the message must name the option the player has to
    /// correct.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("3")]
    [InlineData("/no/such/scene.yaml")]
    public void A_scene_that_does_not_exist_is_refused_with_a_message(string choice)
    {
        var e = Assert.Throws<FormatException>(() => StartScene.Resolve(new List(), Resources, choice));
        Assert.Contains("--scene", e.Message);
    }

    [Fact]
    public void A_scene_file_comes_after_the_build_list()
    {
        var file = Path.Combine(Path.GetTempPath(), $"vesk-start-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(file, "objects: []\n");
        try
        {
            var start = StartScene.Resolve(new List(), Resources, file);
            // The listed scenes keep indexes 0 to 2, so the file is appended as 3 under its name
            // without the extension.
            Assert.Equal(3, start.Index);
            Assert.Equal(Path.GetFileNameWithoutExtension(file), start.BuildList[3]);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
