namespace Vesk.App.Tests;

/// <summary>A data folder that cannot be written: the game starts anyway and says so.</summary>
public class DataFolderTests
{
    [SkippableFact]
    public void A_data_folder_that_cannot_be_made_starts_the_game_and_tells_the_player()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-folder-");
        try
        {
            // A file where the folder's parent should be: nothing below it can be written, even by root.
            var blocked = Path.Combine(dir.FullName, "blocked");
            File.WriteAllText(blocked, "");
            var profile = Path.Combine(blocked, "profile");
            var shot = Path.Combine(dir.FullName, "title.png");
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(90), "--frames", "300", "--profile", profile, "--screenshot", "290:" + shot);
            Assert.True(code == 0, output);
            Assert.Contains($"[App]: the data folder {profile} cannot be written", output);
            Assert.Contains("the game goes on without it", output);
            Assert.True(File.Exists(shot), "the window drew no frame");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void A_database_path_that_is_a_folder_is_told_in_the_window_and_the_game_goes_on()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-folder-");
        try
        {
            var profile = Path.Combine(dir.FullName, "profile");
            var database = Directory.CreateDirectory(Path.Combine(profile, "backend", "vesk.db")).FullName;
            var script = Path.Combine(dir.FullName, "notice.script");
            File.WriteAllLines(script, ["waitfor Canvas/DialogTemplatePanel 1500", "wait 10", "screenshot notice.png", "wait 2", "quit"]);
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(90), "--profile", profile, "--script", script, "--screenshots", dir.FullName);
            Assert.True(code == 0, output);
            Assert.Contains($"[App]: the backend could not be started: the database {database} cannot be opened: the path is a folder", output);
            Assert.True(Directory.Exists(database) && Directory.GetFileSystemEntries(database).Length == 0, "the folder was changed");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
