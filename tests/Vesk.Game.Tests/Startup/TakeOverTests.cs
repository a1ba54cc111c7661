/*
 * Plays an account transfer by code and password between two simulated machines on one server. The
 * old machine is a MenuGame whose player receives presents and saves a transfer password; the new
 * one is a StartupGame led from the title to the take-over panel, where the code is entered. One
 * test follows a successful move and the lockout of the old machine, the other a series of refused
 * tries. Both games live in one process, so what SaveData.Instance shows depends on which runtime
 * was made current last.
 */
using Vesk.Game.Tests.Menu;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>
/// xUnit builds the backend once and shares it between the tests of this class, so each test starts
/// its own games and takes its own code rather than relying on what another test left on the
/// server.
/// </summary>
public sealed class TakeOverTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    /// <summary>
    /// A full path from the scene's root, as Find and Game.Tap need it; StartupGame.Tap takes paths
    /// that start below the title.
    /// </summary>
    private const string Panel = StartupGame.Title + "/TakeOverPanel/WindowBackGround/";
    /// <summary>
    /// Nine characters, inside the 8 to 12 that the panel accepts, so this password is never
    /// refused for its length.
    /// </summary>
    private const string Password = "amelo2026";

    /// <summary>The player opens the mailbox, receives everything the server holds for them and closes it again.</summary>
    internal static void ReceiveEveryPresent(MenuGame old)
    {
        // With the local list emptied, the mailbox has to be filled from the server rather than
        // from what was in memory.
        old.Save.mails.list.Clear();
        old.TapUI("HomeAreaMain/MailBoxButton");
        old.Settle();
        old.Tap("MailBoxPanel/WindowBackGround/ButtonGroup/AllOpenButton");
        old.Road.Until(() => old.Dialog is not null, "the receive-all dialog");
        old.Press("閉じる");
        old.Tap("MailBoxPanel/WindowBackGround/ButtonGroup/BackButton");
        old.Settle();
    }

    /// <summary>A player on the old machine with a present received and a transfer password set; returns the code.</summary>
    private static string PlayerWithPassword(MenuGame old)
    {
        // Presents are received before the transfer because the new machine is later expected to
        // have the items and an empty mailbox.
        ReceiveEveryPresent(old);

        old.OpenPage(PAGE_LIST.OTHER);
        old.TapPage("OtherScreen/Scroll View/Viewport/Content/PassDataButton");
        old.Game.Step();
        old.Settle();
        // The panel asks for the password twice; both fields get the same text so that saving is
        // accepted.
        foreach (var group in new[] { "MainPasswordGroup", "SubPasswordGroup" })
        {
            old.Tap("PasscodeScreen/WindowBackGround/TextGroup/" + group + "/InputField");
            old.Game.Type(Password);
        }
        // The code already stands in the panel before the password is saved, so it is read while
        // the panel is still open.
        var code = old.Find("PasscodeScreen/WindowBackGround/TextGroup/CodeGroup/InputField")!.GetComponent<InputField>()!.Value;
        old.Tap("PasscodeScreen/WindowBackGround/ButtonGroup/SaveButton");
        old.Road.Until(() => old.Dialog is not null, "the saved notice");
        old.Press("閉じる");
        return code;
    }

    /// <summary>A fresh machine at the name registration, with the take-over panel open.</summary>
    /// <summary>A new install at the title's take-over panel (consent given, the name panel's take-over button pressed).</summary>
    internal static StartupGame AtTakeOver(MenuBackend backend, TestDevice device)
    {
        var game = new StartupGame(backend.Server.Settings(), device);
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.IsActive(StartupGame.Title + "/ParmDialogPanel"), "the consent panel");
        game.Tap("ParmDialogPanel/WindowBackGround/ButtonGroup/ParmYesButton");
        game.Until(() => game.IsActive(StartupGame.Title + "/NameInputPanel"), "the name panel");
        game.Tap("NameInputPanel/WindowBackGround/TakeOverButton");
        game.Game.Step();
        Assert.True(game.IsActive(StartupGame.Title + "/TakeOverPanel"));
        return game;
    }

    /// <summary>
    /// Fills in both fields, presses the take-over button and returns at the first dialog, whether
    /// it reports success or an error. A dialog left open from an earlier try must be closed first,
    /// or the wait would end on that one.
    /// </summary>
    private static void Enter(StartupGame game, string code, string password)
    {
        foreach (var (group, text) in new[] { ("CodeGroup", code), ("PasswordGroup", password) })
        {
            var field = game.Find(Panel + "TextGroup/" + group + "/InputField")!.GetComponent<InputField>()!;
            // Tests call this several times on the same panel, so the text of the previous try is
            // removed before typing.
            field.Value = "";
            game.Game.Tap(Panel + "TextGroup/" + group + "/InputField");
            game.Game.Type(text);
        }
        game.Game.Tap(Panel + "ButtonGroup/TakeOverButton");
        game.Until(() => game.Dialog is not null, "the take-over's dialog");
    }

    [Fact]
    public void The_account_moves_to_the_new_machine_with_its_name_and_items_and_the_old_one_is_locked_out()
    {
        using var old = new MenuGame(backend);
        var code = PlayerWithPassword(old);
        // Twelve characters from 24 letters and 8 digits: I, O, 0 and 1 are left out, as they are
        // easily confused when copied by hand.
        Assert.Matches("^[A-HJ-NP-Z2-9]{12}$", code);

        using var device = new TestDevice();
        using var fresh = AtTakeOver(backend, device);
        var identityBefore = device.Preferences.GetString("UniqueID");
        // The code was shown in capitals; entering it in lower case proves that case does not
        // matter.
        Enter(fresh, code.ToLowerInvariant(), Password);
        Assert.Equal("データ引継ぎが完了しました。", fresh.DialogTitle);
        Assert.StartsWith(MenuGame.PlayerName + " さん", fresh.DialogMessage);
        fresh.Press("閉じる");
        // Closing the success dialog leads straight into the content download, whose size notice
        // must be closed too before the menu loads.
        fresh.Until(() => fresh.Dialog is not null, "the size notice of the download");
        fresh.Press("閉じる");
        fresh.Until(() => fresh.Scene == MenuSceneScript.SceneIndex, "the menu scene on the new machine");

        // The new machine's game was started last, so this is its save data, not the old
        // machine's.
        var save = SaveData.Instance;
        Assert.Equal(MenuGame.PlayerName, save.userID);
        Assert.Equal(MenuGame.PlayerName, device.Preferences.GetString("UserID"));
        // The take-over gives the device another identity; keeping the one from before would fail
        // here.
        Assert.NotEqual(identityBefore, device.Preferences.GetString("UniqueID"));
        Assert.Equal((300, 1), (save.items.inventory.getNow(ItemName.HP), save.items.inventory.getNow(ItemName.Goods002)));
        Assert.Empty(save.mails.list);
        Assert.DoesNotContain(fresh.Log.Entries, e => e.Message.Contains(Password));
        Assert.DoesNotContain(fresh.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error);

        // The old machine is told at its next call; its account is gone from there.
        old.Game.Runtime.MakeCurrent();
        old.UIArea.setPage(PAGE_LIST.HOME, true);
        old.Road.Until(() => old.Dialog is not null, "the old machine's dialog");
        Assert.Equal(("データ引継ぎ済み", "このプレイヤーデータは別の端末に引き継がれました。"), (old.DialogTitle, old.DialogMessage));

        // Retrying can only fail: the old machine is offered a new game, with what it removes said first.
        Assert.Equal(["タイトルに戻る", TakenOverAccount.StartAnewLabel], old.Road.DialogButtons);
        // Read after MakeCurrent, so this is the old machine's identity, kept to show that
        // starting anew replaces it.
        var oldIdentity = SaveData.Instance.uniqueID;
        old.Road.Press(TakenOverAccount.StartAnewLabel);
        Assert.Equal(TakenOverAccount.ConfirmTitle, old.Road.DialogTitle);
        Assert.Contains("プレイヤー情報（ID・名前）", old.Road.DialogMessage);
        // Declining must lead back to the same take-over dialog with nothing removed, which is why
        // the button can be pressed a second time.
        old.Road.Press("いいえ");
        Assert.Equal("データ引継ぎ済み", old.Road.DialogTitle);
        old.Road.Press(TakenOverAccount.StartAnewLabel);
        old.Road.Press("はい");
        old.Road.Until(() => old.Road.Scene == NetworkConnection.LogoSceneIndex, "the logo scene", frames: 10);
        Assert.False(old.Device.Preferences.HasKey("UserID"));
        Assert.Null(old.Device.Secrets.Get(IdentityStore.RecordKey));
        Assert.Equal("", SaveData.Instance.userID);
        Assert.NotEqual(oldIdentity, SaveData.Instance.uniqueID);
    }

    [Fact]
    public void A_wrong_password_changes_nothing_and_repeated_wrong_tries_are_slowed()
    {
        using var old = new MenuGame(backend);
        var code = PlayerWithPassword(old);
        using var device = new TestDevice();
        using var fresh = AtTakeOver(backend, device);
        // The identity is taken from memory and from the preferences, so a change to either one is
        // noticed at the end.
        var identity = (SaveData.Instance.uniqueID, device.Preferences.GetString("UniqueID"));

        // Ten characters pass the length rule, so this try is refused for being wrong; "short"
        // below is refused for its length.
        Enter(fresh, code, "wrong-pass");
        Assert.Equal(("引継ぎエラー", "引継ぎコードまたはパスワードが正しくありません。"), (fresh.DialogTitle, fresh.DialogMessage));
        fresh.Press("閉じる");
        Assert.True(fresh.IsActive(StartupGame.Title + "/TakeOverPanel"));

        Enter(fresh, code, "short");
        Assert.Equal("パスワードは8文字～12文字で入力してください。", fresh.DialogMessage);
        fresh.Press("閉じる");

        // Four more wrong passwords of valid length, "wrong-0xx" to "wrong-3xx", make five with
        // the first. After them even the right password is turned away.
        for (var i = 0; i < 4; i++)
        {
            Enter(fresh, code, "wrong-" + i + "xx");
            fresh.Press("閉じる");
        }
        Enter(fresh, code, Password);
        Assert.StartsWith("入力の誤りが続いたため", fresh.DialogMessage);
        fresh.Press("閉じる");

        fresh.Game.Tap(Panel + "ButtonGroup/CloseButton");
        fresh.Game.Step(2);
        Assert.False(fresh.IsActive(StartupGame.Title + "/TakeOverPanel"));
        Assert.True(fresh.IsActive(StartupGame.Title + "/NameInputPanel"));
        Assert.Equal(identity, (SaveData.Instance.uniqueID, device.Preferences.GetString("UniqueID")));
        Assert.Equal("", device.Preferences.GetString("UserID", ""));

        // Back on the old machine: opening a page must bring no take-over dialog, as the failed
        // tries did not move the account.
        old.Game.Runtime.MakeCurrent();
        old.OpenPage(PAGE_LIST.OTHER);
        Assert.Null(old.Dialog);
        Assert.Equal(MenuGame.PlayerName, SaveData.Instance.userID);
    }
}
