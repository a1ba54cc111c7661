/*
 * Checks the title's debug panel and that settings keep the client secret out of their text. The
 * panel tests start a registered device with the debug tools on or off and reach the title without
 * any server answer. The secret test needs no game and only reads the ToString results.
 */
using Vesk.Platform.Net;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.Startup;

/// <summary>The title's debug panel and the settings' care for the client secret.</summary>
public sealed class TitleDebugPanelTests
{
    private const string Title = StartupGame.Title;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_panel_exists_only_in_development_builds_and_lists_the_cuts(bool debugTools)
    {
        using var device = TestDevice.Registered("デバッグ");
        using var game = Game(device, debugTools);
        game.ToTitle();
        Assert.Equal(debugTools, game.IsActive(Title + "/DebugPanel"));
        // With the tools off there is no panel to open, so that case ends here.
        if (!debugTools) return;
        Assert.False(game.IsActive(Title + "/DebugPanel/Contents"));
        game.Tap("DebugPanel/OpenButton");
        Assert.True(game.IsActive(Title + "/DebugPanel/Contents"));
        // The text names the cut that is running, which at the title is TitleScene_Wait.
        Assert.Contains(":[TitleScene_Wait]:ID=", game.Find(Title + "/DebugPanel/Contents/DebugText")!.GetComponent<Text>()!.Value);
        game.Tap("DebugPanel/Contents/Buttons/CloseButton");
        Assert.False(game.IsActive(Title + "/DebugPanel/Contents"));
    }

    [Fact]
    public void Deleting_the_profile_forgets_consent_name_and_pool_identity_and_restarts_at_the_logo()
    {
        using var device = TestDevice.Registered("削除");
        using var game = Game(device, debugTools: true);
        game.ToTitle();
        // Saving first makes sure there is stored data for the deletion to remove.
        SaveData.Instance.Save();
        Assert.NotNull(device.Secrets.Get(IdentityStore.RecordKey));

        game.Tap("DebugPanel/OpenButton");
        game.Tap("DebugPanel/Contents/Buttons/DeleteButton");
        // Scene 0 is the logo, so the game starts over as on a first launch.
        Assert.Equal(0, game.Scene);
        Assert.Contains("Delete Profs", game.Log.Messages);
        Assert.False(device.Preferences.HasKey("UserID"));
        Assert.False(device.Preferences.HasKey("UniqueID"));
        Assert.False(device.Preferences.HasKey("Parms"));
        Assert.Null(device.Secrets.Get(IdentityStore.RecordKey));
        // The identity record exists both in the secrets and as a copy in the data folder; if the
        // copy survived, the deleted identity could still be found.
        Assert.False(File.Exists(Path.Combine(device.DataFolder, IdentityStore.CopyFileName)));
    }

    [Fact]
    public void Settings_and_environments_never_show_the_client_secret()
    {
        var env = new ServerEnvironment
        {
            BaseUrl = "http://127.0.0.1:9/api/",
            UserPoolId = "pool",
            ClientId = "client",
            ClientSecret = "s3cr3t-value",
            Region = "r"
        };
        var settings = TestSettings.Of(env, "http://127.0.0.1:9/res");
        Assert.DoesNotContain("s3cr3t-value", env.ToString());
        Assert.DoesNotContain("s3cr3t-value", settings.ToString());
        Assert.Contains("client", env.ToString());
        // The text still tells that a secret is set, which helps in diagnosis, without giving its
        // value.
        Assert.Contains("secret (set)", env.ToString());
    }

    /// <summary>
    /// Each request gets HttpAnswer.Never, so these tests depend on no server. The settings are
    /// built a second time because DebugTools is set in the initializer, while the server lists are
    /// taken over from TestSettings.
    /// </summary>
    private static StartupGame Game(TestDevice device, bool debugTools)
    {
        var settings = TestSettings.Of(new ServerEnvironment { BaseUrl = "http://127.0.0.1:9/api/" }, "http://127.0.0.1:9/res");
        return new StartupGame(new GameSettings { Servers = settings.Servers, ResourceServers = settings.ResourceServers, DebugTools = debugTools },
            device, _ => HttpAnswer.Never);
    }
}
