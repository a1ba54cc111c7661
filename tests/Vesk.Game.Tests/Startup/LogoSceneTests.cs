/*
 * Runs the logo scene frame by frame and checks the cover's fade and the moment the title is asked
 * for. The first test uses the app's real resources and goes through the scene twice, so state
 * left over from the first visit would show. The second writes small scenes without a cover to a
 * temporary folder and expects a log line and the same timing.
 */
using Vesk.Platform.Data;
using Vesk.Platform.Null;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

public class LogoSceneTests
{
    /// <summary>
    /// The cover takes frames 1 to 61 to clear, stays clear for 121 frames up to 182 and closes
    /// from 183 to 243, so the title comes on the next one.
    /// </summary>
    private const int TitleFrame = 244;

    private static string GameResources()
    {
        // Walks up from the test's output folder to the one holding the solution file, so the
        // result does not depend on the build's output path.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vesk.slnx")))
                return Path.Combine(dir.FullName, "src", "Vesk.App", "Resources");
        throw new DirectoryNotFoundException("the folder holding Vesk.slnx was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The cover's alpha drawn on frame f (1-based) of the scene.</summary>
    private static float ExpectedCover(int frame) => frame switch
    {
        <= 61 => 1f - (frame - 1) / 60f,
        <= 182 => 0f,
        _ => (frame - 183) / 60f,
    };

    [Fact]
    public void Every_entry_fades_the_cover_out_shows_the_logo_fades_it_in_and_asks_for_the_title_on_frame_244()
    {
        // The component types have to be registered before the boot, since the scene files refer
        // to them by name.
        ComponentTypes.Register(typeof(LogoPanelScript).Assembly);
        using var game = new HeadlessGame(GameResources());
        VeskProjectCode.GameSession.Start(game.Runtime);
        game.Boot(0);

        for (var entry = 1; entry <= 2; entry++)
        {
            Assert.Equal(0, game.Runtime.Scenes.ActiveScene.BuildIndex);
            var view = game.Get("Canvas/ContentsView");
            var cover = view.Find("FadePanel")!.GetComponent<Image>()!;
            Assert.Same(cover.GameObject, view.Children[^1]);
            Assert.False(view.Find("Logo")!.GetComponent<Image>()!.Sprite!.IsPlaceholder);
            // Compared after the switch to show that the title was loaded exactly once.
            var loadsBefore = game.Runtime.Scenes.LoadCount;

            var drawn = new List<float>();
            for (var frame = 1; frame < TitleFrame; frame++)
            {
                game.Step();
                Assert.Equal(0, game.Runtime.Scenes.ActiveScene.BuildIndex);
                Assert.Equal((1f, 1f, 1f), (cover.Color.R, cover.Color.G, cover.Color.B));
                drawn.Add(cover.Alpha);
            }
            game.Step();

            Assert.Equal(1, game.Runtime.Scenes.ActiveScene.BuildIndex);
            Assert.Equal(loadsBefore + 1, game.Runtime.Scenes.LoadCount);
            for (var frame = 1; frame < TitleFrame; frame++) Assert.Equal(ExpectedCover(frame), drawn[frame - 1], 6);
            // Frames 1, 61, 183 and 243, the ends of both fades, must be exact, not just equal to
            // six decimals. Frame n is at index n - 1.
            Assert.Equal((1f, 0f, 0f, 1f), (drawn[0], drawn[60], drawn[182], drawn[^1]));

            // The load takes effect during the following step, which is not counted, so the next
            // round begins again at frame 1.
            game.Runtime.Scenes.LoadScene(0);
            game.Step();
        }

        Assert.DoesNotContain(game.LogLines, l => l.Contains("LogoScene") || l.Contains("Title/Logo") || l.StartsWith("[LogoPanelScript]"));
    }

    /// <summary>
    /// The first case has the view but no cover in it, the second lacks the view as well; both lead
    /// to the same log line.
    /// </summary>
    [Theory]
    [InlineData("[ { name: Canvas, components: [Canvas], children: [ { name: ContentsView, rect: stretch } ] } ]")]
    [InlineData("[ { name: Canvas, components: [Canvas] } ]")]
    public void Without_its_cover_the_scene_says_so_and_still_reaches_the_title(string canvas)
    {
        ComponentTypes.Register(typeof(LogoPanelScript).Assembly);
        var root = Path.Combine(Path.GetTempPath(), "vesk-logo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        try
        {
            File.WriteAllLines(Path.Combine(root, "Scenes", "build.txt"), ["Logo", "Next"]);
            // Cuts the closing bracket off the list so that the object carrying the script can be
            // appended before the list is closed again.
            File.WriteAllText(Path.Combine(root, "Scenes", "Logo.yaml"),
                $"objects: {canvas[..^1]}, {{ name: Driver, components: [LogoPanelScript] }} ]");
            File.WriteAllText(Path.Combine(root, "Scenes", "Next.yaml"), "objects: []");
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var game = new HeadlessGame(root);
            VeskProjectCode.GameSession.Start(game.Runtime);
            game.Boot(0);

            game.Step(TitleFrame - 1);
            Assert.Equal(0, game.Runtime.Scenes.ActiveScene.BuildIndex);
            game.Step();

            Assert.Equal(1, game.Runtime.Scenes.ActiveScene.BuildIndex);
            Assert.Contains("[LogoPanelScript]:ContentsView/FadePanel with an image is not found!", game.LogLines);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
