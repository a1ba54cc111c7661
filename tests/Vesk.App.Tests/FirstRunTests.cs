namespace Vesk.App.Tests;

/// <summary>A new player's whole first start in the real executable, played by a script.</summary>
public class FirstRunTests
{
    [SkippableFact]
    public void A_new_player_reaches_the_menu_scene_through_consent_registration_and_download()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-first-run-");
        try
        {
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "first-run.script");
            var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(4), dir.FullName, buildContent: true,
                "--profile", Path.Combine(dir.FullName, "profile"), "--script", script);
            Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
            foreach (var shot in new[] { "01-title", "02-consent", "03-name", "04-size-notice", "05-download-tutorial", "06-menu" })
                Assert.True(File.Exists(Path.Combine(dir.FullName, shot + ".png")), $"{shot} was not reached");
            // The server knows the player by the name typed in the name entry.
            Assert.Contains("\"name\":\"アメロ好き\"", output);
            Assert.Contains("[API:/inventory/all/", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
