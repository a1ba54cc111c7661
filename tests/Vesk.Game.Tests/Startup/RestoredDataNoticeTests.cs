/*
 * Checks that the notice about restored or lost save data appears after the title is tapped and
 * before the consent panel, in three combinations of snapshot and damaged file. The notice is
 * placed on the game session before the title is reached, and the backend fixture is shared by the
 * cases.
 */
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>What the hosted backend restored from a damaged store is told to the player once, before consent.</summary>
public sealed class RestoredDataNoticeTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    [Theory]
    [InlineData(true, true, "保存データが破損していたため、2026/12/23 18:40 の時点のデータに戻しました。\nそれ以降の進行は失われています。\n破損したファイル: /data/backend/vesk.db.damaged-1")]
    [InlineData(false, true, "保存データが破損していて、戻せるデータがありませんでした。\nデータは新しく始まります。\n破損したファイル: /data/backend/vesk.db.damaged-1")]
    [InlineData(true, false, "保存データが見つからなかったため、2026/12/23 18:40 の時点のデータに戻しました。\nそれ以降の進行は失われています。")]
    public void The_title_says_what_was_restored_and_from_when_then_goes_on(bool snapshot, bool damaged, string message)
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        // A fixed nine-hour offset keeps the text independent of the machine's time zone: the
        // snapshot at 09:40 must be shown as 18:40.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("JST", TimeSpan.FromHours(9), "JST", "JST");
        GameSession.Of(game.Game.Runtime).RestoredNotice = RestoredDataNotice.For(snapshot ? new DateTime(2026, 12, 23, 9, 40, 0) : null,
            damaged ? "/data/backend/vesk.db.damaged-1" : null, tokyo);
        game.ToTitle();

        game.TapTitle();
        game.Until(() => game.Dialog is not null, "the restored-data notice");
        Assert.Equal((RestoredDataNotice.Title, message), (game.DialogTitle, game.DialogMessage));
        // Single also checks that the notice offers exactly one button.
        game.Press(game.DialogButtons.Single());
        game.Until(() => game.IsActive(StartupGame.Title + "/ParmDialogPanel"), "the consent panel");
        Assert.Null(game.Dialog);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error);
    }
}
