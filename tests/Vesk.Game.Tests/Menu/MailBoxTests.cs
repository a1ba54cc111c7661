/*
 * Follows a new player's presents through the mailbox: listing, expiry, receiving one or
 * everything, a refused receive and a restart. Tests open the box from the home page, act through
 * the visible buttons and compare three views of the same state: the rows, the save and the calls
 * made to the server. ReceiveRow and the receive-all button both end in a dialog, which must be
 * closed before the count is read or the page left.
 */
using Vesk.Game.Tests.Startup;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

public sealed class MailBoxTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    private const string Rows = "MailBoxPanel/WindowBackGround/Scroll View/Viewport/Content";

    /// <summary>A new player in the menu whose device clock runs with the server's, so the deadlines count from now.</summary>
    private MenuGame NewPlayer() => new(backend, now: DateTime.Now);

    private static void OpenMailBox(MenuGame menu)
    {
        menu.TapUI("HomeAreaMain/MailBoxButton");
        menu.Settle();
    }

    /// <summary>
    /// Inactive and destroyed children are skipped, so the titles match the rows a player can see.
    /// RowDate uses the same filter, which keeps an index valid for both.
    /// </summary>
    private static List<string> RowTitles(MenuGame menu) =>
        menu.Find(Rows)!.Children.Where(c => c.ActiveSelf && !c.IsDestroyed)
            .Select(c => c.Find("MailInfoGroup/TextGroup/TitleText")!.GetComponent<Vesk.Platform.UI.Text>()!.Value).ToList();

    private static string RowDate(MenuGame menu, int index) =>
        menu.Find(Rows)!.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ElementAt(index)
            .Find("MailInfoGroup/ReciveGroup/ReciveDateText")!.GetComponent<Vesk.Platform.UI.Text>()!.Value;

    /// <summary>Scrolls the list with the wheel, as the player would, until the row's receive button can be tapped, and taps it.</summary>
    private static void ReceiveRow(MenuGame menu, int mailId)
    {
        // Rows are named after the mail's id, so mail 12 is found wherever it stands in the list.
        var button = Rows + "/MailInfoBox_" + mailId + "/MailInfoGroup/ReciveGroup/ReciveButton";
        var view = menu.Find("MailBoxPanel/WindowBackGround/Scroll View")!;
        for (var i = 0; i < 40 && menu.Game.HitAt(MenuGame.Contents + "/" + button) is not { } hit || !IsAt(menu, button); i++)
        {
            menu.Game.Runtime.Injector.Wheel(view.CanvasCenter, -1);
            menu.Game.Step();
        }
        menu.Tap(button);
        menu.Road.Until(() => menu.Dialog is not null, "the receive dialog");
    }

    /// <summary>
    /// The topmost object at the button's position may be a child such as its label, so the parents
    /// are climbed until the button is met. If something else covers that point, or nothing is hit,
    /// the answer is false.
    /// </summary>
    private static bool IsAt(MenuGame menu, string path)
    {
        var target = menu.Find(path)!;
        for (var o = menu.Game.HitAt(MenuGame.Contents + "/" + path); o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    [Fact]
    public void A_new_player_finds_eighteen_presents_with_their_deadlines_and_the_home_notice()
    {
        using var menu = NewPlayer();
        Assert.Equal(18, menu.Save.mails.list.Count);
        Assert.True(menu.UIArea.h_main.imgMailNotif!.Enabled);
        var mark = menu.Mark();
        OpenMailBox(menu);

        // Opening the box fetches the list again with exactly one call, although the save already
        // held 18 mails.
        Assert.Equal(["/mail/list/"], menu.CallsSince(mark));
        Assert.Equal("プレゼント数：18", menu.TextAt("MailBoxPanel/PrezentNum/Text"));
        var titles = RowTitles(menu);
        Assert.Equal(18, titles.Count);
        Assert.Equal(("LP　×1", "Image配布", "HP300 配布"), (titles[0], titles[6], titles[17]));
        // Remaining time is cut to whole units. A deadline of 30 minutes shows 29 as soon as a
        // second has passed, and one of seven days shows 6, so both values are accepted.
        Assert.Matches("^受け取り期限　あと(29|30)分$", RowDate(menu, 6));
        Assert.Matches("^受け取り期限　あと[67]日$", RowDate(menu, 0));
        Assert.False(menu.IsShown("MailBoxPanel/WindowBackGround/Scroll View/NottingText"));
        Assert.False(menu.UIArea.footer.enable);
        menu.AssertNoErrors();
    }

    [Fact]
    public void Half_an_hour_later_mail_seven_is_gone()
    {
        using var menu = NewPlayer();
        // The clock moves before the box is opened: 31 minutes is just past the half-hour
        // deadline, while the presents that last for days remain.
        menu.Clock.Now = menu.Clock.Now.AddMinutes(31);
        OpenMailBox(menu);
        Assert.Equal("プレゼント数：17", menu.TextAt("MailBoxPanel/PrezentNum/Text"));
        Assert.DoesNotContain("Image配布", RowTitles(menu));
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_received_present_counts_once_and_stays_received_across_a_page_change_and_a_restart()
    {
        using var menu = NewPlayer();
        OpenMailBox(menu);
        var mark = menu.Mark();
        ReceiveRow(menu, 12); // paid coin to its maximum

        // One tap must cause one request; a second could hand the present out twice.
        Assert.Equal(["/mail/receive/"], menu.CallsSince(mark));
        Assert.Contains("\"mailid\":\"12\"", menu.Bodies("/mail/receive/").Last());
        Assert.Equal("受け取りました。", menu.DialogMessage);
        Assert.Equal(9999, menu.Save.items.inventory.getNow(ItemName.CompTC));
        menu.Press("閉じる");
        Assert.Equal("プレゼント数：17", menu.TextAt("MailBoxPanel/PrezentNum/Text"));

        menu.Tap("MailBoxPanel/WindowBackGround/ButtonGroup/BackButton");
        menu.Settle();
        menu.TapFooter("OtherButton");
        Assert.Equal(9999, menu.Save.items.inventory.getNow(ItemName.CompTC));
        Assert.DoesNotContain(menu.Save.mails.list, m => m.id == 12);
        menu.AssertNoErrors();

        // The program starts again on the same device: the present is not handed out again.
        using var device = new TestDevice();
        // The copy has to come before Dispose, as it reads the first game's device. That game is
        // then ended before the second starts, because both are reached through SaveData.Instance.
        // The using declaration disposes menu again at the end of the test, so its Dispose must
        // bear a second call.
        Copy(menu.Device, device);
        menu.Dispose();
        using var again = new StartupGame(backend.Server.Settings(), device);
        again.ToTitle();
        again.TapTitle();
        // A fresh device folder holds no content yet: the download's size notice comes first.
        again.Until(() => again.Dialog is not null, "the size notice of the download");
        again.Press("閉じる");
        again.Until(() => again.Scene == MenuSceneScript.SceneIndex, "the menu scene after the restart");
        // 18 presents less the received one. The new run fetches its state with the copied
        // identity, so this shows that the server remembers the receipt.
        Assert.Equal(17, SaveData.Instance.mails.list.Count);
        Assert.DoesNotContain(SaveData.Instance.mails.list, m => m.id == 12);
        Assert.Equal(9999, SaveData.Instance.items.inventory.getNow(ItemName.CompTC));
    }

    private static void Copy(TestDevice from, TestDevice to)
    {
        // Each key goes through the accessor of its own type: the two ids as strings, volBGM as a
        // float, the rest as integers. A key the source lacks stays unset on the new device
        // instead of being written with a default.
        foreach (var key in new[] { "UserID", "UniqueID", "Parms", "Tuto", "volBGM" })
            if (from.Preferences.HasKey(key))
            {
                if (key is "UserID" or "UniqueID") to.Preferences.SetString(key, from.Preferences.GetString(key));
                else if (key == "volBGM") to.Preferences.SetFloat(key, from.Preferences.GetFloat(key, 0));
                else to.Preferences.SetInt(key, from.Preferences.GetInt(key, 0));
            }
        // The identity record lives among the secrets, not the preferences, and must exist in the
        // source. It goes along so that the restart is the same player.
        to.Secrets.Set(IdentityStore.RecordKey, from.Secrets.Get(IdentityStore.RecordKey)!);
    }

    [Fact]
    public void Receiving_everything_empties_the_list_and_disables_the_button()
    {
        using var menu = NewPlayer();
        OpenMailBox(menu);
        menu.Tap("MailBoxPanel/WindowBackGround/ButtonGroup/AllOpenButton");
        menu.Road.Until(() => menu.Dialog is not null, "the receive-all dialog");

        Assert.Contains("\"mailid\":\"all\"", menu.Bodies("/mail/receive/").Last());
        Assert.Equal("すべて受け取りました。", menu.DialogMessage);
        var inventory = menu.Save.items.inventory;
        // Comparing one tuple shows all six amounts at once when any of them is wrong.
        Assert.Equal((99, 9999, 9999, 300, 100, 1),
            (inventory.getNow(ItemName.LP), inventory.getNow(ItemName.CompTC), inventory.getNow(ItemName.FreeTC),
            inventory.getNow(ItemName.HP), inventory.getNow(ItemName.EP01), inventory.getNow(ItemName.Goods002)));
        menu.Press("閉じる");
        Assert.Equal("プレゼント数：0", menu.TextAt("MailBoxPanel/PrezentNum/Text"));
        Assert.True(menu.IsShown("MailBoxPanel/WindowBackGround/Scroll View/NottingText"));
        // With nothing left to receive, the button is locked, so another request for "all" cannot
        // be sent from here.
        Assert.False(menu.Find("MailBoxPanel/WindowBackGround/ButtonGroup/AllOpenButton")!.GetComponent<Vesk.Platform.UI.Button>()!.Interactable);

        menu.Tap("MailBoxPanel/WindowBackGround/ButtonGroup/BackButton");
        menu.Settle();
        // Checked only after leaving the box: the notice belongs to the home page, and the footer
        // is hidden while the box is open.
        Assert.False(menu.UIArea.h_main.imgMailNotif!.Enabled);
        Assert.True(menu.UIArea.footer.enable);
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_failed_receive_shows_the_servers_dialog_and_keeps_the_mail()
    {
        // The refusal arrives with HTTP status 200; the failure is the error value in the body.
        // The script answers the receive call alone and returns null for other paths.
        using var menu = new MenuGame(backend, now: DateTime.Now,
            script: call => call.Path.EndsWith("/mail/receive/") ? new Vesk.Platform.Net.HttpAnswer(200, "{\"error\":\"500\"}") : null);
        OpenMailBox(menu);
        ReceiveRow(menu, 1);
        Assert.Equal("このプレゼントは受け取り期限を過ぎています。", menu.DialogMessage);
        menu.Press("閉じる");
        // Closing the dialog uncovers the connecting panel first, so the test waits until the
        // mailbox is the front cut before counting rows.
        menu.Road.Until(() => menu.CutNames[0] == "Cut_MailBox", "the connecting panel to end");
        Assert.Null(menu.Dialog);
        Assert.Equal(18, RowTitles(menu).Count);
        Assert.Equal(0, menu.Save.items.inventory.getNow(ItemName.CompTC));
        Assert.Equal("Cut_MailBox", menu.CutNames[0]);
    }

    /// <summary>
    /// Only the largest unit is written and the rest is cut off, never rounded: 25 hours is 1 day,
    /// 90 minutes is 1 hour, 59 seconds is 0 minutes. Zero already counts as expired, like negative
    /// spans.
    /// </summary>
    [Theory]
    [InlineData(25 * 60, "1日")]
    [InlineData(90, "1時間")]
    [InlineData(23 * 60 + 59, "23時間")]
    [InlineData(59.0 / 60, "0分")]
    [InlineData(59, "59分")]
    [InlineData(0, "TimeOut")]
    [InlineData(-5, "TimeOut")]
    public void Deadlines_are_written_in_whole_minutes_hours_or_days(double minutes, string text) =>
        Assert.Equal(text, MailBoxObject.TimeSpanToString(TimeSpan.FromMinutes(minutes)));
}
