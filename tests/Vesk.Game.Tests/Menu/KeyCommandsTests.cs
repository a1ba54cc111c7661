/*
 * Sends keys through the input injector and checks where they lead: Esc answers no or goes back,
 * Enter answers yes, and Tab, the arrows and Space work the focused button. AskForTheShop provides
 * a dialog whose two answers end on different pages, so the page reached tells which button was
 * pressed. Press steps the game after each key, and Settle must follow where a dialog or page has
 * to finish changing.
 */
using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>Esc, Enter, Tab and Space on the menu's dialogs and pages, pressed through the input injector.</summary>
public sealed class KeyCommandsTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    /// <summary>
    /// The open cuts of a resting home page, front first. A dialog or panel still open would add an
    /// entry and break the equality.
    /// </summary>
    private static readonly string[] AtRest = ["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"];

    private static void Press(MenuGame menu, Key key, bool shift = false)
    {
        menu.Game.Runtime.Injector.PressKey(key, shift);
        menu.Game.Step(2);
    }

    /// <summary>With no lives the match button asks "LPが足りません。…" with いいえ / はい.</summary>
    private static void AskForTheShop(MenuGame menu)
    {
        // The lives must be gone before the tap, since the lack of them is what raises the dialog.
        menu.Save.items.inventory.Set(ItemName.LP, 0);
        menu.TapUI("HomeAreaSceneChange/MiniGameButton");
        Assert.Equal(["いいえ", "はい"], menu.DialogButtons);
    }

    [Fact]
    public void Esc_does_nothing_on_the_home_page_closes_a_dialog_as_no_and_enter_answers_yes()
    {
        using var menu = new MenuGame(backend);
        var mark = menu.Mark();
        Press(menu, Key.Escape);
        Press(menu, Key.Enter);
        menu.Settle();
        Assert.Equal(AtRest, menu.CutNames);
        Assert.Empty(menu.CallsSince(mark));

        AskForTheShop(menu);
        Press(menu, Key.Escape);
        menu.Settle();
        Assert.Null(menu.Dialog);
        Assert.Equal(PAGE_LIST.HOME, menu.UIArea.currentPage);
        // The mark dates from before the first key, so this covers the keys on the bare page as
        // well as the answer no.
        Assert.Empty(menu.CallsSince(mark));

        AskForTheShop(menu);
        Press(menu, Key.Enter);
        menu.Settle();
        // The message names the dialog that is still open, for instance an unexpected error,
        // instead of only reporting a failure.
        Assert.True(menu.Dialog is null, menu.Dialog is null ? "" : menu.DialogTitle + "|" + menu.DialogMessage);
        Assert.Equal(PAGE_LIST.SHOP_LP, menu.UIArea.currentPage);
        menu.AssertNoErrors();
    }

    [Fact]
    public void Tab_moves_the_focus_over_the_dialog_buttons_in_reading_order_and_space_presses_it()
    {
        using var menu = new MenuGame(backend);
        AskForTheShop(menu);
        var keys = menu.Game.Runtime.Keys;
        Assert.Null(keys.Focused);
        // Reads the focus anew at each call and throws when nothing is focused, so it may be used
        // only after the first Tab.
        string FocusedLabel() => keys.Focused!.GameObject.Find("Text")!.GetComponent<Text>()!.Value;

        Press(menu, Key.Tab);
        Assert.Equal("いいえ", FocusedLabel());
        Press(menu, Key.Tab);
        Assert.Equal("はい", FocusedLabel());
        Press(menu, Key.Tab);
        Assert.Equal("いいえ", FocusedLabel()); // only the dialog's buttons: the page behind it is out of reach
        Press(menu, Key.Tab, shift: true);
        Assert.Equal("はい", FocusedLabel());
        Press(menu, Key.Left);
        Assert.Equal("いいえ", FocusedLabel());
        // Right moves to はい. The label is not checked here, but the shop page below proves it, as
        // いいえ would stay on the home page.
        Press(menu, Key.Right);
        Press(menu, Key.Space);
        menu.Settle();
        Assert.Equal(PAGE_LIST.SHOP_LP, menu.UIArea.currentPage);
        Assert.Null(keys.Focused);
        menu.AssertNoErrors();
    }

    [Fact]
    public void Esc_goes_back_from_the_mailbox_and_its_dialog_first()
    {
        using var menu = new MenuGame(backend, now: DateTime.Now);
        menu.TapUI("HomeAreaMain/MailBoxButton");
        menu.Settle();
        Assert.True(menu.IsShown("MailBoxPanel/WindowBackGround"));
        // Front is the button that stands to be pressed by Esc: here the mailbox's back button,
        // and null once the bare home page is reached, where Esc does nothing.
        Assert.EndsWith("MailBoxPanel/WindowBackGround/ButtonGroup/BackButton", menu.Game.Runtime.Keys.Front?.Path);

        menu.Tap("MailBoxPanel/WindowBackGround/ButtonGroup/AllOpenButton");
        menu.Road.Until(() => menu.Dialog is not null, "the receive-all dialog");
        // The first Esc reaches the dialog alone; the mailbox behind it stays open until the
        // second.
        Press(menu, Key.Escape);
        menu.Settle();
        Assert.Null(menu.Dialog);
        Assert.True(menu.IsShown("MailBoxPanel/WindowBackGround"));

        Press(menu, Key.Escape);
        menu.Settle();
        Assert.Equal(AtRest, menu.CutNames);
        Assert.Null(menu.Game.Runtime.Keys.Front);
        menu.AssertNoErrors();
    }
}
