/*
 * Moves an account between two installs with separate servers by means of a sealed file. One
 * MemoryPlayerFiles plays the stick that both installs see, so what the old one writes is what the
 * new one reads. AtFilePanel prepares the writing side, AtFileTakeOver and Read the reading side.
 * The tests cover the full move, files that are refused on reading, and a write that fails and
 * must leave the old account in use.
 */
using System.Text;
using Vesk.Game.Tests.Menu;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using Vesk.Server.Api;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>Two installs, each hosting its own backend over its own data folder.</summary>
public sealed class TwoInstalls : IDisposable
{
    /// <summary>
    /// Separate backends mean that the new install can learn of the player only through the file,
    /// never through a shared server.
    /// </summary>
    public MenuBackend Old { get; } = new();
    public MenuBackend New { get; } = new();

    public void Dispose()
    {
        Old.Dispose();
        New.Dispose();
    }
}

public sealed class TransferFileTakeOverTests(TwoInstalls installs) : IClassFixture<TwoInstalls>
{
    private const string Password = "amelo2026";
    private const string Menu = "TransferFileScreen/WindowBackGround/";
    private const string Panel = StartupGame.Title + "/TakeOverFilePanel/WindowBackGround/";
    /// <summary>
    /// The place the game proposes by itself; AtFilePanel checks that the panel shows exactly this
    /// path.
    /// </summary>
    private static readonly string DefaultPath = "/home/player/Documents/" + TransferFilePlace.FileName;

    /// <summary>The old install's transfer panel with the file panel open and both passwords typed.</summary>
    private static void AtFilePanel(MenuGame old)
    {
        old.OpenPage(PAGE_LIST.OTHER);
        old.TapPage("OtherScreen/Scroll View/Viewport/Content/PassDataButton");
        old.Game.Step();
        old.Settle();
        old.Tap("PasscodeScreen/WindowBackGround/FileButton");
        old.Game.Step();
        Assert.Equal(DefaultPath, old.Find(Menu + "TextGroup/FileGroup/InputField")!.GetComponent<InputField>()!.Value);
        foreach (var group in new[] { "MainPasswordGroup", "SubPasswordGroup" })
        {
            old.Tap(Menu + "TextGroup/" + group + "/InputField");
            old.Game.Type(Password);
        }
    }

    /// <summary>A fresh install at the name registration with the file take-over open.</summary>
    private static StartupGame AtFileTakeOver(MenuBackend backend, TestDevice device)
    {
        var game = TakeOverTests.AtTakeOver(backend, device);
        game.Tap("TakeOverPanel/WindowBackGround/FileButton");
        game.Game.Step();
        Assert.True(game.IsActive(StartupGame.Title + "/TakeOverFilePanel"));
        Assert.False(game.IsActive(StartupGame.Title + "/TakeOverPanel"));
        return game;
    }

    /// <summary>
    /// Enters path and password and waits for the resulting dialog; an earlier dialog must be
    /// closed before the call. A null path leaves the field as it stands, which on a newly opened
    /// panel is the proposed default.
    /// </summary>
    private static void Read(StartupGame game, string? path, string password)
    {
        if (path is not null) game.Find(Panel + "TextGroup/FileGroup/InputField")!.GetComponent<InputField>()!.Value = path;
        // The password of the previous try is removed, as the panel stays open between tries.
        game.Find(Panel + "TextGroup/PasswordGroup/InputField")!.GetComponent<InputField>()!.Value = "";
        game.Game.Tap(Panel + "TextGroup/PasswordGroup/InputField");
        game.Game.Type(password);
        game.Game.Tap(Panel + "ButtonGroup/TakeOverButton");
        game.Until(() => game.Dialog is not null, "the take-over's dialog");
    }

    [Fact]
    public void The_player_carries_a_file_to_the_other_install_and_the_old_one_ends_there()
    {
        var stick = new MemoryPlayerFiles();
        using var old = new MenuGame(installs.Old, d => d.PlayerFiles = stick);
        TakeOverTests.ReceiveEveryPresent(old);

        AtFilePanel(old);
        old.Tap(Menu + "ButtonGroup/WriteButton");
        old.Road.Until(() => old.Dialog is not null, "the question");
        // The player must agree before the old install's account is ended, and the question names
        // the file's path.
        Assert.Equal("このパソコンのデータを終了します", old.DialogTitle);
        Assert.Contains(DefaultPath, old.DialogMessage);
        old.Press("はい");
        old.Road.Until(() => old.Dialog is not null, "the written notice");
        Assert.Equal("引継ぎファイルを書き出しました。", old.DialogTitle);
        Assert.True(stick.Exists(DefaultPath));
        // The player's name must not be readable in the file, which shows that the contents are
        // not stored as plain text.
        Assert.DoesNotContain(MenuGame.PlayerName, Encoding.UTF8.GetString(stick.Files[DefaultPath]));
        var sealedFile = Convert.ToBase64String(stick.Files[DefaultPath]);
        // Forty Base64 characters stand for the file's first 30 bytes, enough to notice if its
        // contents were logged.
        Assert.DoesNotContain(old.Log.Entries, e => e.Message.Contains(Password) || e.Message.Contains(sealedFile[..40]));
        old.Road.Press("タイトルへ");
        old.Road.ToTitle();
        old.Road.TapTitle();
        old.Road.Until(() => old.Road.Dialog is not null, "the old install's log-in dialog");
        // The old install learns of the move from its own server at the next log-in, although the
        // new install uses a different one.
        Assert.Equal(("データ引継ぎ済み", "このプレイヤーデータは別の端末に引き継がれました。"), (old.Road.DialogTitle, old.Road.DialogMessage));

        using var device = new TestDevice { PlayerFiles = stick };
        using var fresh = AtFileTakeOver(installs.New, device);
        // With a null path the new install must propose the same default place to which the old
        // one wrote.
        Read(fresh, null, Password);
        Assert.Equal("データ引継ぎが完了しました。", fresh.DialogTitle);
        fresh.Press("閉じる");
        fresh.Until(() => fresh.Dialog is not null, "the size notice of the download");
        fresh.Press("閉じる");
        fresh.Until(() => fresh.Scene == MenuSceneScript.SceneIndex, "the menu scene on the new install");
        var save = SaveData.Instance;
        Assert.Equal(MenuGame.PlayerName, save.userID);
        Assert.Equal((300, 1), (save.items.inventory.getNow(ItemName.HP), save.items.inventory.getNow(ItemName.Goods002)));
        Assert.Empty(save.mails.list);
        Assert.DoesNotContain(fresh.Log.Entries, e => e.Message.Contains(Password));
        Assert.DoesNotContain(fresh.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_refused_with_its_reason_and_the_panel_stays()
    {
        var stick = new MemoryPlayerFiles();
        // The contents can be a bare "{}", because no case below opens the intact file with the
        // right password.
        var sealedFile = TransferFile.Seal("{}"u8, Password, new TransferFileCost(64, 1, 1));
        stick.Write(DefaultPath, sealedFile);
        // A copy is changed, so the intact file already on the stick stays as it was.
        var damaged = sealedFile.ToArray();
        // Flipping a single bit is enough for the file to be reported as damaged, with a message
        // different from that of a wrong password.
        damaged[90] ^= 1;
        stick.Write("/home/player/damaged.vesk", damaged);
        using var device = new TestDevice { PlayerFiles = stick };
        using var fresh = AtFileTakeOver(installs.New, device);
        var identity = device.Preferences.GetString("UniqueID");

        // Each case must fail for its own reason. "~/damaged.vesk" finds the file stored under
        // /home/player, so the tilde stands for the home folder. The folder case reports a wrong
        // password rather than a missing file, which proves that the default file in it was
        // opened.
        var cases = new (string? Path, string Password, string Title, string Message)[]
        {
            (null, "wrong-pass", "引継ぎエラー", "引継ぎコードまたはパスワードが正しくありません。"),
            ("~/damaged.vesk", Password, "引継ぎエラー", "引継ぎファイルが壊れているか、書き換えられています。\nデータは読み込まれていません。"),
            ("/home/player/nothing-here.vesk", Password, "引継ぎエラー", "引継ぎファイルが見つかりません。\n/home/player/nothing-here.vesk"),
            // A folder stands for the usual file name in it.
            ("/home/player/Documents", "wrong-pass", "引継ぎエラー", "引継ぎコードまたはパスワードが正しくありません。"),
            (null, "short", "入力エラー", "パスワードは8文字～12文字で入力してください。"),
        };
        foreach (var (path, password, title, message) in cases)
        {
            Read(fresh, path, password);
            Assert.Equal((title, message), (fresh.DialogTitle, fresh.DialogMessage));
            fresh.Press("閉じる");
            // The panel stays open after each refusal, which the next case relies on.
            Assert.True(fresh.IsActive(StartupGame.Title + "/TakeOverFilePanel"));
        }

        // Closing goes back one level at a time: from the file panel to the code panel, then to
        // the name entry.
        fresh.Game.Tap(Panel + "ButtonGroup/CloseButton");
        fresh.Game.Step(2);
        Assert.True(fresh.IsActive(StartupGame.Title + "/TakeOverPanel"));
        fresh.Tap("TakeOverPanel/WindowBackGround/ButtonGroup/CloseButton");
        fresh.Game.Step(2);
        Assert.True(fresh.IsActive(StartupGame.Title + "/NameInputPanel"));
        Assert.Equal(identity, device.Preferences.GetString("UniqueID"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_leaves_the_old_install_playing()
    {
        using var old = new MenuGame(installs.Old, d => d.PlayerFiles = new ReadOnlyStick());
        AtFilePanel(old);
        old.Tap(Menu + "ButtonGroup/WriteButton");
        old.Road.Until(() => old.Dialog is not null, "the question");
        old.Press("はい");
        // The question was a dialog as well, so the wait has to rule out its title to be sure of
        // reaching the failure.
        old.Road.Until(() => old.Dialog is not null && old.DialogTitle != "このパソコンのデータを終了します", "the failure");
        Assert.Equal("書き出しエラー", old.DialogTitle);
        Assert.EndsWith("このパソコンのデータはそのままです。", old.DialogMessage);
        // The finishing call must come only after a successful write; sent earlier, it would end
        // the account with no file to carry it on.
        Assert.DoesNotContain("/transfer/finish/", old.ApiCalls);
        old.Press("閉じる");

        old.Tap(Menu + "ButtonGroup/ExitButton");
        old.Game.Step(2);
        old.Tap("PasscodeScreen/WindowBackGround/ButtonGroup/ExitButton");
        old.Settle();
        // The old install carries on as usual: the home page opens without a take-over dialog and
        // the name is still there.
        old.UIArea.setPage(PAGE_LIST.HOME, true);
        old.Settle();
        Assert.Null(old.Dialog);
        Assert.Equal(MenuGame.PlayerName, SaveData.Instance.userID);
    }

    /// <summary>A folder the player may not write to.</summary>
    private sealed class ReadOnlyStick : IPlayerFiles
    {
        /// <summary>
        /// Used only for the default folder and for resolving paths, so the panel shows its usual
        /// proposal; nothing is stored in it.
        /// </summary>
        private readonly MemoryPlayerFiles files = new();
        public string DefaultFolder => files.DefaultFolder;
        public string FullPath(string typed) => files.FullPath(typed);
        /// <summary>
        /// Reports no file and no folder at any path, so the game gets as far as Write, where the
        /// failure is raised.
        /// </summary>
        public bool Exists(string path) => false;
        public bool IsFolder(string path) => false;
        public void Write(string path, ReadOnlySpan<byte> contents) => throw new UnauthorizedAccessException("read-only");
        public byte[] Read(string path, int maxBytes) => throw new FileNotFoundException(path);
    }
}
