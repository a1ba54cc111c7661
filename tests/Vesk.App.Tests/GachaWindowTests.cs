/*
 * Plays one free gacha draw in the built game and judges it by exit code, screenshots and logged
 * server calls. The profile is a copy of the one FirstRun made, so the draw leaves the shared
 * profile as it was.
 */
namespace Vesk.App.Tests;

/// <summary>The day's free draw in the real executable, started again on a copy of the first start's profile.</summary>
public class GachaWindowTests
{
    private readonly FirstRun firstRun = FirstRun.Shared;

    [SkippableFact]
    public void A_returning_player_uses_the_free_draw_through_the_strip_and_the_reveal_to_the_list()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-gacha-window-");
        try
        {
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "gacha-free-draw.script");
            // The server takes its seed from the environment and the game takes its own from
            // --seed; both are fixed so that the scripted draw can repeat.
            var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(4), dir.FullName, buildContent: true,
                new Dictionary<string, string> { ["VESK__Embedded__ServerSettings__Vesk__Game__RandomSeed"] = "14" },
                "--profile", firstRun.CopyProfile(dir.FullName), "--script", script, "--seed", "14");
            // A failure shows at most the last 4000 characters: 10000 are cut to start at 6000,
            // while 1500 are shown whole.
            Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
            foreach (var shot in new[] { "gacha-01-page", "gacha-02-strip", "gacha-03-stopped", "gacha-04-reveal", "gacha-05-list", "gacha-06-back" })
                Assert.True(File.Exists(Path.Combine(dir.FullName, shot + ".png")), $"{shot} was not reached");
            Assert.Contains("[API:/gacha/rot/ POST:", output);
            Assert.Contains("\"rotcount\":1,\"free\":1,", output);
            Assert.Contains("GachaGet:[Goods", output);
            Assert.DoesNotContain("ERROR", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
