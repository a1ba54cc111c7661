/*
 * Checks that static members such as MenuSceneScript.api_access and SaveData.Instance get their
 * values from the session of the running game. A HeadlessGame has to exist first, and
 * GameSession.Start then attaches the player state and settings to its runtime.
 */
using Vesk.Platform.Null;
using VeskProjectCode;

namespace Vesk.Game.Tests.State;

public class GameSessionTests
{
    [Fact]
    public void The_access_point_read_while_the_backend_starts_follows_the_settings_that_replace_the_stand_in()
    {
        using var game = new HeadlessGame(Path.GetTempPath());
        var session = GameSession.Start(game.Runtime, new GameSettings { Pending = true, InitialServer = API_ACCESSPOINT.Product });
        Assert.Equal(API_ACCESSPOINT.Product, MenuSceneScript.api_access);

        // Replacing the settings also replaces the access point, so the static now gives Dev_Local
        // instead of Product.
        session.UseSettings(new GameSettings { InitialServer = API_ACCESSPOINT.Dev_Local });
        Assert.Equal(API_ACCESSPOINT.Dev_Local, MenuSceneScript.api_access);

        // The server's switch (code "9") holds until settings are replaced again.
        MenuSceneScript.api_access = API_ACCESSPOINT.Test_SameProduct;
        Assert.Equal(API_ACCESSPOINT.Test_SameProduct, GameSession.Current.AccessPoint);
    }

    [Fact]
    public void A_game_put_together_without_a_session_has_no_player_state_and_says_so()
    {
        // GameSession.Start is left out on purpose, so these lookups throw instead of creating
        // state on demand.
        using var game = new HeadlessGame(Path.GetTempPath());
        Assert.Throws<InvalidOperationException>(() => SaveData.Instance);
        Assert.Throws<InvalidOperationException>(() => GameSettings.Current);
        Assert.Throws<InvalidOperationException>(() => AudioManager.getInstance());
        Assert.Contains(game.LogLines, m => m == "[Runtime]: this game was given no GameSession; it is made where the game is put together");
    }
}
