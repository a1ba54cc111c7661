namespace Vesk.App.Tests;

/// <summary>A new player's whole first start in the real executable, played by a script.</summary>
[Collection(FirstRunCollection.Name)]
public class FirstRunTests(FirstRun firstRun)
{
    [SkippableFact]
    public void A_new_player_reaches_the_menu_scene_through_consent_registration_and_download()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var (code, output) = firstRun.Result;
        Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
        foreach (var shot in new[] { "01-title", "02-consent", "03-name", "04-size-notice", "05-download-tutorial", "06-menu" })
            Assert.True(File.Exists(Path.Combine(firstRun.Folder, shot + ".png")), $"{shot} was not reached");
        // The server knows the player by the name typed in the name entry.
        Assert.Contains("\"name\":\"アメロ好き\"", output);
        Assert.Contains("[API:/inventory/all/", output);
    }
}
