/*
 * Checks the panel where a player sets a password for moving their data, from the displayed code
 * to the request sent to the server. OnPassCode walks the menu to the panel, Type fills a field,
 * and Save presses the button. Input that breaks a rule has to stop in a dialog with no request,
 * while a good password passes through the connecting panel and returns to the page behind.
 */
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

public sealed class PassCodeTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    private const string Fields = "PasscodeScreen/WindowBackGround/TextGroup/";

    /// <summary>
    /// Returns the menu it was given, so the caller's using still disposes it. The check of the
    /// current cut makes a failed navigation show up here and not as a puzzling failure later.
    /// </summary>
    private static MenuGame OnPassCode(MenuGame menu)
    {
        menu.OpenPage(PAGE_LIST.OTHER);
        menu.TapPage("OtherScreen/Scroll View/Viewport/Content/PassDataButton");
        menu.Game.Step();
        menu.Settle();
        Assert.Equal("Cut_PassCode", menu.Current!.GetType().Name);
        return menu;
    }

    /// <summary>
    /// The field is emptied directly, then tapped for focus, because typed text goes to the focused
    /// field. The result is exactly the given text, with nothing left over from before.
    /// </summary>
    private static void Type(MenuGame menu, string group, string text)
    {
        var field = menu.Find(Fields + group + "/InputField")!.GetComponent<InputField>()!;
        field.Value = "";
        menu.Tap(Fields + group + "/InputField");
        menu.Game.Type(text);
    }

    private static void Save(MenuGame menu) => menu.Tap("PasscodeScreen/WindowBackGround/ButtonGroup/SaveButton");

    [Fact]
    public void The_panel_shows_the_servers_code_which_the_player_cannot_edit()
    {
        using var menu = OnPassCode(new MenuGame(backend));
        Assert.Equal(Cut_PassCode.OPTION_MAIN_STR, menu.TextAt(Fields + "TitleText"));
        Assert.True(menu.IsShown(Fields + "SubPasswordGroup"));
        var code = menu.Find(Fields + "CodeGroup/InputField")!.GetComponent<InputField>()!;
        Assert.Matches("^[A-HJ-NP-Z2-9]{12}$", code.Value);
        menu.Tap(Fields + "CodeGroup/InputField");
        menu.Game.Type("XYZ");
        Assert.False(code.IsFocused);
        Assert.Matches("^[A-HJ-NP-Z2-9]{12}$", code.Value);
        Assert.False(menu.UIArea.header.enable);
        menu.AssertNoErrors();
    }

    /// <summary>
    /// Seven and thirteen characters lie just outside the range of 8 to 12, and their confirmations
    /// match, so only the length can be refused. The last pair has a valid length and differs in
    /// the final digit.
    /// </summary>
    [Theory]
    [InlineData("abc1234", "abc1234", "パスワードは8文字～12文字で入力してください。")]
    [InlineData("abcdefg123456", "abcdefg123456", "パスワードは8文字～12文字で入力してください。")]
    [InlineData("abcd1234", "abcd1235", "確認用のパスワードが一致しません。\nもう一度入力してください。")]
    public void A_password_that_breaks_a_rule_is_named_and_not_sent(string password, string confirmation, string message)
    {
        using var menu = OnPassCode(new MenuGame(backend));
        var mark = menu.Mark();
        Type(menu, "MainPasswordGroup", password);
        Type(menu, "SubPasswordGroup", confirmation);
        Save(menu);
        Assert.Equal(("パスワードエラー", message), (menu.DialogTitle, menu.DialogMessage));
        Assert.Empty(menu.CallsSince(mark));
        menu.Press("閉じる");
        Assert.Equal("Cut_PassCode", menu.Current!.GetType().Name);
    }

    [Fact]
    public void A_good_password_goes_to_the_server_and_the_panel_closes()
    {
        using var menu = OnPassCode(new MenuGame(backend));
        Type(menu, "MainPasswordGroup", "amelo2026");
        // Nine characters typed, nine dots shown: the field hides the text but keeps its length.
        Assert.Equal("●●●●●●●●●", menu.TextAt(Fields + "MainPasswordGroup/InputField/Text"));
        Type(menu, "SubPasswordGroup", "amelo2026");
        var mark = menu.Mark();
        Save(menu);
        menu.Game.Step(2);
        Assert.True(menu.IsShown("ConnectingPanel"));
        menu.Road.Until(() => menu.Dialog is not null, "the saved notice");

        Assert.Equal(["/transfer/password/"], menu.CallsSince(mark));
        Assert.EndsWith(",\"password\":\"amelo2026\"}", menu.Bodies("/transfer/password/").Last());
        Assert.Equal("パスワードを設定しました。", menu.DialogTitle);
        menu.Press("閉じる");
        Assert.Equal("Cut_MMContents_Other", menu.Current!.GetType().Name);
        Assert.True(menu.UIArea.header.enable);
        // The password may travel in the request body but must not appear in any log entry,
        // whatever its level.
        Assert.DoesNotContain(menu.Log.Entries, e => e.Message.Contains("amelo2026"));
        menu.AssertNoErrors();
    }
}
