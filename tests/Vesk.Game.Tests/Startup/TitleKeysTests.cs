/*
 * Plays the title's panels with key presses only, up to the registered name. Press sends one key
 * and lets the game react; TabCycle walks the focus round and returns its stops, which shows which
 * panel owns the keys. The tests use it on each panel before acting with Enter or Esc, and the
 * focus it leaves behind decides where the next Tab goes.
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
    /// Presses Tab until a stop comes up again, or max times. The repeated stop is not listed but
    /// keeps the focus: with three stops, four presses are made and the first stop is focused at
    /// the end. A lost focus is listed as "(none)", so it makes a comparison fail instead of
    /// passing unseen.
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
        // Parms stays 0, so the consent is not stored and has to be asked for again.
        Assert.Equal(0, device.Preferences.GetInt("Parms"));
    }

    [Fact]
    public void The_take_over_panel_closes_on_esc_and_the_name_is_registered_with_enter_after_the_editing()
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.IsActive(Title + "/ParmDialogPanel"), "the consent panel");
        game.Game.Step(30);
        // Enter without a Tab before it gives consent, as the name panel follows.
        Press(game, Key.Enter);
        game.Until(() => game.IsActive(Title + "/NameInputPanel"), "the name panel");
        game.Game.Step(60);
        var name = Title + "/NameInputPanel/WindowBackGround/";
        Assert.Equal([name + "TextGroup/InputField", name + "ButtonGroup/RegistButton", name + "TakeOverButton"], TabCycle(game));

        // TabCycle left the focus on the input field, so two Tabs pass the register button and
        // reach the take-over button.
        Press(game, Key.Tab);
        Press(game, Key.Tab);
        Press(game, Key.Enter);
        game.Until(() => game.Find(Title + "/TakeOverPanel") is { ActiveInHierarchy: true }, "the take-over panel", frames: 120);
        game.Game.Step(30);
        Assert.All(TabCycle(game), s => Assert.StartsWith(Title + "/TakeOverPanel/", s));
        Press(game, Key.Escape);
        game.Until(() => game.Find(Title + "/TakeOverPanel") is not { ActiveInHierarchy: true }, "the take-over panel to close", frames: 120);

        // Tab to the field, type, Enter ends the editing, a second Enter presses 登録する.
        while (game.Game.Runtime.Keys.Focused?.GameObject.Path != name + "TextGroup/InputField") Press(game, Key.Tab);
        game.Game.Type("キーの人");
        Press(game, Key.Enter);
        // The first Enter only ends the editing; a request here would mean that one key press did
        // both.
        Assert.DoesNotContain("/user/create/", game.ApiCalls);
        Press(game, Key.Enter);
        game.Until(() => game.ApiCalls.Contains("/user/create/"), "the registration");
        // Single also fails if the name was sent twice.
        Assert.Contains("\"name\":\"キーの人\"", game.Http.Calls.Single(c => StartupGame.ApiPath(c.Path) == "/user/create/").Body);
    }
}
