using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>A data folder that cannot be written is told on the title, with where it is and why, before anything else.</summary>
public sealed class DataFolderNoticeTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    [Theory]
    [InlineData(28, "ディスクの空き容量が足りません。")]
    [InlineData(30, "データフォルダに書き込めません。")]
    public void The_title_says_where_the_folder_is_and_why_it_cannot_be_written(int errno, string reason)
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        GameSession.Of(game.Game.Runtime).FolderNotice = DataFolderNotice.For("/home/player/.local/share/vesk",
            new IOException("write failed", errno));
        game.ToTitle();

        Assert.NotNull(game.Dialog);
        Assert.Equal(DataFolderNotice.Title, game.DialogTitle);
        Assert.StartsWith(reason, game.DialogMessage);
        Assert.Contains("(/home/player/.local/share/vesk)", game.DialogMessage);
        game.Press(game.DialogButtons.Single());
        Assert.Null(game.Dialog);
        // Shown once: the title's own fades and later visits do not bring it back.
        game.TapTitle();
        game.Until(() => game.IsActive(StartupGame.Title + "/ParmDialogPanel"), "the consent panel");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error);
    }
}
