using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>What the start found is told on the title one notice at a time, before the tap.</summary>
public sealed class StartNoticeTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    [Fact]
    public void An_unreadable_account_and_damaged_settings_are_told_and_the_player_is_offered_the_take_over_or_a_new_game()
    {
        using var device = TestDevice.Registered("読めない人");
        device.Secrets.Set(IdentityStore.RecordKey, "{\"format\":1,\"generation\":3,\"uniqueId\":\"5b0f");
        using var game = new StartupGame(backend.Settings(), device);
        GameSession.Of(game.Game.Runtime).Notices.PreferencesDamaged("/data/preferences.corrupt-20261223-093000.json");
        game.ToTitle();

        Assert.Equal(TitleSceneScript.TitleScene_Wait.UnreadableIdentityTitle, game.DialogTitle);
        game.Press(game.DialogButtons.Single());
        Assert.Equal("設定を読み込めませんでした", game.DialogTitle);
        Assert.Contains("利用規約への同意をもう一度お願いします。", game.DialogMessage);
        game.Press(game.DialogButtons.Single());
        Assert.Null(game.Dialog);

        // No log-in with a made-up identity: the name panel, with its take-over button, comes instead.
        game.TapTitle();
        game.Until(() => game.IsActive(StartupGame.Title + "/NameInputPanel"), "the name panel");
        Assert.True(game.IsActive(StartupGame.Title + "/NameInputPanel/WindowBackGround/TakeOverButton"));
        Assert.DoesNotContain("/user/login/", game.ApiCalls);
        Assert.Empty(game.PoolCalls);
    }
}
