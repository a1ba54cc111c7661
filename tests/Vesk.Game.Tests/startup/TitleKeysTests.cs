/*
 * Drives the title screen by injected key presses alone, on a fresh test device, up to the consent
 * panel and out again. Tab is pressed repeatedly to list what can take the focus, which shows
 * whether the panel keeps the keys from what lies behind it.
 */
using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>The title's panels by keyboard alone: the title, consent, the name entry.</summary>
public sealed class TitleKeysTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    private const string Title = StartupGame.Title;

    private static void Press(StartupGame game, Key key, bool shift = false)
    {
        game.Game.Runtime.Injector.PressKey(key, shift);
        game.Game.Step(2);
    }

    /// <summary>
    /// Ends at the first stop seen before, or after max presses. A lost focus is listed as
    /// "(none)", so it shows up in a failed comparison.
    /// </summary>
    private static List<string> TabCycle(StartupGame game, int max = 12)
    {
        var stops = new List<string>();
        for (var i = 0; i < max; i++)
        {
            Press(game, Key.Tab);
            var path = game.Game.Runtime.Keys.Focused?.GameObject.Path ?? "(none)";
            if (stops.Contains(path)) break;
            stops.Add(path);
        }
        return stops;
    }

    [Fact]
    public void Enter_starts_at_the_title_and_the_consent_panel_owns_the_keys()
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        Press(game, Key.Enter);
        game.Until(() => game.IsActive(Title + "/ParmDialogPanel"), "the consent panel");
        game.Game.Step(60);
        Assert.Equal(Title + "/ParmDialogPanel", game.Game.Runtime.Keys.Front?.Path);
        // Only the panel's own buttons: never the full-screen title button behind it.
        Assert.Equal(["ParmLinkButton", "ParmNoButton", "ParmYesButton"], TabCycle(game).Select(p => p[(p.LastIndexOf('/') + 1)..]));
        // Esc answers as 同意しない would.
        Press(game, Key.Escape);
        Assert.True(game.Game.Runtime.QuitRequested);
        // Refusing must leave no stored consent behind.
        Assert.Equal(0, device.Preferences.GetInt("Parms"));
    }
}
