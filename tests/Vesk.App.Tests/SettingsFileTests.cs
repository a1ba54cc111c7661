/*
 * Checks what GameConfiguration.Build makes of the player's settings file when it is damaged and
 * when it is readable. The first two tests write a program settings file and a player file into
 * one temporary directory and inspect the result directly. The last starts the real executable on
 * a damaged file and looks for the log line and a screenshot of the notice. Each test works in its
 * own temporary directory and deletes it at the end, even after a failure.
 */
namespace Vesk.App.Tests;

/// <summary>A settings.json the player broke by hand: the game starts with the defaults and says which file and why.</summary>
public class SettingsFileTests
{
    public static TheoryData<string, byte[], string> Damages => new()
    {
        { "empty", [], "ファイルが空です" },
        { "half written", "{\n  \"Window\": {\n    \"PauseAudioWhen"u8.ToArray(), "3 行目" },
        { "random bytes", Enumerable.Range(0, 300).Select(i => (byte)(i * 7919 % 251)).ToArray(), "行目" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_settings_file_is_left_out_and_the_reason_kept(string damage, byte[] contents, string playerReason)
    {
        var dir = Directory.CreateTempSubdirectory("vesk-settings-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "appsettings.json"), "{ \"Backend\": \"Embedded\" }");
            var file = Path.Combine(dir.FullName, GameConfiguration.PlayerFileName);
            File.WriteAllBytes(file, contents);
            // Both arguments are the same directory, so the program settings and the player file
            // are found side by side.
            var configuration = GameConfiguration.Build(dir.FullName, dir.FullName);
            // The value from appsettings.json must survive: only the damaged file is dropped, not
            // the whole configuration.
            Assert.Equal("Embedded", configuration.Settings["Backend"]);
            Assert.NotNull(configuration.Ignored);
            Assert.Equal(file, configuration.Ignored!.File);
            Assert.Contains(playerReason, configuration.Ignored.PlayerReason);
            // The label plays no part in the check; it is the failure message that tells which row
            // broke.
            Assert.False(string.IsNullOrWhiteSpace(configuration.Ignored.Reason), damage);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_readable_settings_file_wins_over_the_program_settings()
    {
        var dir = Directory.CreateTempSubdirectory("vesk-settings-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "appsettings.json"), "{ \"Backend\": \"Embedded\" }");
            // Both files set the same key to different values, so the value read back shows which
            // file takes precedence.
            File.WriteAllText(Path.Combine(dir.FullName, GameConfiguration.PlayerFileName), "{ \"Backend\": \"Remote\" }");
            var configuration = GameConfiguration.Build(dir.FullName, dir.FullName);
            Assert.Null(configuration.Ignored);
            Assert.Equal("Remote", configuration.Settings["Backend"]);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void The_game_starts_on_a_damaged_settings_file_and_shows_which_file_it_left_out()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-settings-");
        try
        {
            var profile = Path.Combine(dir.FullName, "profile");
            // The game has not run yet, so the profile directory must be made before a file can be
            // written into it.
            Directory.CreateDirectory(profile);
            var file = Path.Combine(profile, GameConfiguration.PlayerFileName);
            File.WriteAllBytes(file, Enumerable.Range(0, 300).Select(i => (byte)(i * 7919 % 251)).ToArray());
            var script = Path.Combine(dir.FullName, "notice.script");
            // The screenshot is taken only after the dialog panel has appeared, and the script's
            // own quit ends the run. The picture lands in the directory given by --screenshots,
            // where the last assertion looks for it.
            File.WriteAllLines(script, ["waitfor Canvas/DialogTemplatePanel 1500", "wait 10", "screenshot notice.png", "wait 2", "quit"]);
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(90), "--profile", profile, "--script", script, "--screenshots", dir.FullName);
            Assert.True(code == 0, output);
            Assert.Contains($"[App]: the settings file {file} is ignored", output);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "notice.png")), "the notice was not drawn");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
