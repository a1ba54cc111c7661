namespace Vesk.App.Tests;

/// <summary>A new player's whole first start in the real executable, played by a script.</summary>
public class FirstRunTests
{
    private readonly FirstRun firstRun = FirstRun.Shared;

    [SkippableFact]
    public void A_new_player_reaches_the_menu_scene_through_consent_registration_and_download()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var (code, output) = firstRun.Result;
        Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
        foreach (var shot in new[] { "01-title", "02-consent", "03-name", "04-size-notice", "05-download-tutorial", "06-menu", "07-home", "08-talk",
                     "09-gacha", "10-album", "11-shop", "12-other", "13-home-again" })
            Assert.True(File.Exists(Path.Combine(firstRun.Folder, shot + ".png")), $"{shot} was not reached");
        // The server knows the player by the name typed in the name entry.
        Assert.Contains("\"name\":\"アメロ好き\"", output);
        Assert.Contains("[API:/inventory/all/", output);
        // Every footer button refreshed the player state; no scene, template, picture or hook failed on the way.
        Assert.True(output.Split('\n').Count(l => l.StartsWith("[API:/onairbuff/get/", StringComparison.Ordinal)) >= 6,
            "the footer buttons made no calls");
        Assert.DoesNotContain(output.Split('\n'), l => l.StartsWith("ERROR ", StringComparison.Ordinal));
    }
}
