/*
 * Starts the built game with data folders that fail in three ways: a parent that is a file, a
 * database path that is a folder, and a disk with no space left. Each test prepares the obstacle
 * on disk, runs the game to its end through BuiltGame.Run, and then checks the exit code, the
 * logged message and a screenshot or the files left behind. The full-disk test needs an ordinary
 * run first, so that there is saved data to compare.
 */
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
            // The shot is asked for at frame 290 of 300, so it is taken before the run ends by
            // itself.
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
            // Creating the folder also makes the profile and backend folders above it, so the
            // database path itself is the only obstacle.
            var database = Directory.CreateDirectory(Path.Combine(profile, "backend", "vesk.db")).FullName;
            var script = Path.Combine(dir.FullName, "notice.script");
            // The script moves on once the dialog panel is there, so the notice is on screen
            // before the shot and the quit.
            File.WriteAllLines(script, ["waitfor Canvas/DialogTemplatePanel 1500", "wait 10", "screenshot notice.png", "wait 2", "quit"]);
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(90), "--profile", profile, "--script", script, "--screenshots", dir.FullName);
            Assert.True(code == 0, output);
            Assert.Contains($"[App]: the backend could not be started: the database {database} cannot be opened: the path is a folder", output);
            // An empty folder after the run shows that the game neither replaced it nor put files
            // into it.
            Assert.True(Directory.Exists(database) && Directory.GetFileSystemEntries(database).Length == 0, "the folder was changed");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>A player's data on a disk with no byte free: the window says so, the game quits cleanly, and the saved data is as it was.</summary>
    [SkippableFact]
    public void A_start_on_a_full_disk_is_told_in_the_window_and_leaves_the_saved_data_as_it_was()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        // Being a using declaration, the disk is disposed only when the method ends, after the
        // finally block below.
        using var disk = Vesk.Server.Tests.SmallDisk.TryMount(32);
        Skip.If(disk is null, "no small disk: mounting a tmpfs needs root and the mount command");
        var profile = Path.Combine(disk!.Folder, "profile");
        // This run has free space and creates the backend files whose state is recorded before the
        // disk is filled.
        var (first, firstOutput) = BuiltGame.Run(TimeSpan.FromSeconds(90), "--frames", "200", "--profile", profile);
        Assert.True(first == 0, firstOutput);
        var backend = Path.Combine(profile, "backend");
        // One line per file, path and content hash, in sorted order: two listings are equal only
        // if no file was added, removed, renamed or altered.
        string[] Listing() => Directory.GetFiles(backend, "*", SearchOption.AllDirectories).Order()
            .Select(f => f + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))).ToArray();
        var before = Listing();
        // The space after the name is the separator written by Listing, so a file such as
        // vesk.db-wal cannot satisfy this check.
        Assert.Contains(before, f => f.StartsWith(Path.Combine(backend, "vesk.db "), StringComparison.Ordinal));
        disk.Fill();

        // Script and screenshot go to the system's temp folder, because the full disk could not
        // take them.
        var script = Path.Combine(Path.GetTempPath(), $"vesk-full-{Guid.NewGuid():N}.script");
        var shot = Path.Combine(Path.GetTempPath(), $"vesk-full-{Guid.NewGuid():N}.png");
        File.WriteAllLines(script, ["waitfor Canvas/DialogTemplatePanel 1500", "key Enter", "wait 10", "waitfor Canvas/DialogTemplatePanel 60",
            "wait 10", "screenshot " + shot, "wait 2", "quit"]);
        try
        {
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(90), "--profile", profile, "--script", script);
            Assert.True(code == 0, output);
            Assert.Contains("[App]: the backend could not be started: the database", output);
            Assert.True(File.Exists(shot), "the notice was not drawn");
            disk.Free();
            Assert.Equal(before, Listing());
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a run that never drew its shot
            // still reports its own failure.
            File.Delete(script);
            File.Delete(shot);
        }
    }
}
