/*
 * Runs the real title flow with a chosen server behaviour and checks the dialog, its buttons and
 * the requests that follow. Most tests script the HTTP answers through StartupGame, while the
 * stalled and refusing server tests pass no script and use a local address. A test reaches the
 * title, taps it to start the status check and waits for a dialog or the next request. Others
 * cover the title's own functions: the version text, clearing the cache and the support mail.
 */
using Vesk.Common.AssetManagement;
using Vesk.Platform.Net;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>What the player sees when the server's status check fails, with the server's answers scripted.</summary>
public sealed class ServerErrorDialogTests
{
    private const string Title = StartupGame.Title;
    private const string Connect = "サーバーへの接続時にエラーがありました。\nエラーコード：";
    private const string NoCode = "エラーコードがありません。";
    /// <summary>
    /// Buttons are listed in the order the dialog holds them, and the last one repeats the call.
    /// </summary>
    private static readonly string[] Retry = ["タイトルに戻る", "再接続"];
    private static readonly string[] Close = ["閉じる"];

    /// <summary>
    /// Each row gives the code, the dialog's title, its message and its buttons. "010" and " 10"
    /// get the no-code message although "10" means maintenance, so codes are matched as exact text
    /// and not as numbers.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Codes()
    {
        var data = new TheoryData<string, string, string, string[]>
        {
            { "10", "メンテナンス中", "現在メンテナンス中です。", Retry },
            { "11", "メンテナンス中", "現在メンテナンス中です。\n（アプリに更新があります）", Retry },
            { "1", "アプリバージョンエラー", "アプリバージョンが正しくありません。\nエラーコード：1", Retry },
            { "2", "アプリバージョンエラー", "アプリバージョンが正しくありません。\nエラーコード：2", Retry },
            { "80", "アプリバージョンエラー", "アプリバージョンが正しくありません。\nエラーコード：80", Retry },
            { "202", "エラー発生", "ジャンケンの手を決定済みです。\nエラーコード：202", Retry },
            { "205", "エラー発生", "LPが不足しています。", Retry },
            { "101", "所持数オーバー", "TC が所持上限を超えています。", Close },
            { "102", "所持数オーバー", "GP が所持上限を超えています。", Close },
            { "103", "所持数オーバー", "LP が所持上限を超えています。", Close },
            { "104", "所持数オーバー", "EP が所持上限を超えています。", Close },
            { "105", "所持数オーバー", "HP が所持上限を超えています。", Close },
            { "300", "エラー発生", "このガチャはすでに開催期間を過ぎています。", Close },
            { "302", "エラー発生", "本日の無料ガチャは終了しています。", Close },
            { "303", "エラー発生", "GPが不足しています。", Close },
            { "400", "エラー発生", "ショップのオープン期間を過ぎています。", Close },
            { "401", "エラー発生", "TC が不足しています。", Close },
            { "402", "エラー発生", "EP が不足しています。", Close },
            { "403", "エラー発生", "すでに所持しているアイテムです。", Close },
            { "12", "エラー発生", NoCode, Retry },
            { "010", "エラー発生", NoCode, Retry },
            { " 10", "エラー発生", NoCode, Retry },
            { "", "エラー発生", NoCode, Retry },
        };
        // These codes have no wording of their own; they share the general connection message with
        // the code appended, so "20" ends in "エラーコード：20".
        foreach (var code in new[] { "20", "30", "40", "50", "60", "61", "70", "100", "106", "200", "201", "203", "204", "301", "304",
            "305", "404", "405", "406" })
            data.Add(code, "エラー発生", Connect + code, Retry);
        return data;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_shows_its_dialog_and_the_last_button_repeats_the_call(string code, string title, string message, string[] buttons)
    {
        using var device = new TestDevice();
        // Only the first status check gets the error. The second gets "0", so the flow can go on
        // to the consent panel and prove that the button really repeated the call.
        using var game = Scripted(device,
            (call, n) => n == 1 ? HttpAnswer.Json("{\"error\":\"" + code + "\"}") : HttpAnswer.Json("{\"error\":\"0\"}"));
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.Dialog is not null, "the error dialog", frames: 20);
        Assert.Equal((title, message), (game.DialogTitle, game.DialogMessage));
        Assert.Equal(buttons, game.DialogButtons);
        // The version sent to the server, 1.0.8, is a separate value from the 1.0.10 shown on the
        // title.
        Assert.Contains(game.Log.Messages, m => m == "[API:/status/check/ POST:{\"os_type\":\"1\",\"app_version\":\"1.0.8\"}]ApiError:" + code);

        game.Press(buttons[^1]);
        game.Until(() => game.IsActive(Title + "/ParmDialogPanel"), "the consent panel after the repeated call", frames: 20);
        Assert.Equal(["/status/check/", "/status/check/"], game.ApiCalls);
    }

    /// <summary>
    /// The rows separate two outcomes. {"error":0} has a number where text is expected and counts
    /// as unreadable, while a readable record with status 500 still shows its code 20.
    /// </summary>
    public static TheoryData<int, string?, string?> Unreadable() => new()
    {
        { 200, "maintenance", null },
        { 200, "[1,2]", null },
        { 200, "null", null },
        { 200, "{}", null },
        { 200, "{\"error\":0}", null },
        { 500, "{\"error\":\"20\"}", null },
        { 404, "", null },
        { 0, null, "connection refused" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_answer_that_is_not_a_response_record_offers_to_retry_or_go_back(int status, string? text, string? networkError)
    {
        using var device = new TestDevice();
        using var game = Scripted(device, (_, _) => new HttpAnswer(status, text, networkError));
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.Dialog is not null, "the error dialog", frames: 10);
        // A record without its code is the server's own fault; anything else is the way to the server failing.
        var message = text switch
        {
            "{}" => NoCode,
            "{\"error\":\"20\"}" => Connect + "20",
            _ => "通信環境の良いところで再接続してください。",
        };
        Assert.Equal(("エラー発生", message), (game.DialogTitle, game.DialogMessage));
        Assert.Equal(Retry, game.DialogButtons);

        game.Press("タイトルに戻る");
        Assert.Equal(0, game.Scene);
        // Going back to the title must not send the status check again.
        Assert.Single(game.ApiCalls);
    }

    [Fact]
    public void Code_9_switches_to_the_examination_environment_without_a_dialog_for_every_later_call()
    {
        const string product = "http://127.0.0.1:9/product/api/", examination = "http://127.0.0.1:9/examination/api/";
        var env = TestSettings.Of(new ServerEnvironment
        {
            BaseUrl = product,
            UserPoolId = "p",
            ClientId = "c",
            Region = "r",
            UserPoolEndpoint = "http://127.0.0.1:9/pool/"
        }, "http://127.0.0.1:9/res");
        // Copied into a new dictionary so that the examination entry can get an address of its
        // own, which tells the two environments apart in the recorded URLs.
        var servers = env.Servers.ToDictionary(p => p.Key, p => p.Value);
        servers[API_ACCESSPOINT.Product_Examination] = new ServerEnvironment
        {
            BaseUrl = examination,
            UserPoolId = "p",
            ClientId = "c",
            Region = "r",
            UserPoolEndpoint = "http://127.0.0.1:9/pool/"
        };
        var settings = new GameSettings { Servers = servers, ResourceServers = env.ResourceServers, SupportMail = env.SupportMail };
        using var device = TestDevice.Registered("審査").WithCachedCatalogue();
        // The arms are tried in order: the catalogue GET, then the pool by its header, then the
        // status check by its path. Whatever is left, here the log-in call, never gets an answer,
        // so the game stays there for the assertions.
        using var game = new StartupGame(settings, device, call => call switch
        {
            { Method: "GET" } => HttpAnswer.Json(TestDevice.CachedCatalogue),
            _ when call.Headers.ContainsKey("X-Amz-Target") => HttpAnswer.Json("""{"AuthenticationResult":{"IdToken":"id-token"}}"""),
            _ when StartupGame.ApiPath(call.Path) == "/status/check/" => HttpAnswer.Json("""{"error":"9"}"""),
            _ => HttpAnswer.Never,
        });
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.ApiCalls.Count == 2, "the log-in", frames: 60);

        Assert.Null(game.Dialog);
        Assert.Equal(API_ACCESSPOINT.Product_Examination, MenuSceneScript.api_access);
        Assert.StartsWith(product, game.Http.Calls[0].Url);
        // The switch moves the API calls only; the catalogue is still fetched from the resource
        // address in the settings.
        Assert.Equal("http://127.0.0.1:9/res/staging/Android/catalog.bytes", game.Http.Calls.Single(c => c.Method == "GET").Url);
        Assert.Equal(examination + "user/login/", game.Http.Calls.Last().Url);
        Assert.Equal("id-token", game.Http.Calls.Last().Headers["Authorization"]);
    }

    /// <summary>
    /// The two product environments add nothing to the text, while a test environment adds a
    /// "Connect" line with its label.
    /// </summary>
    [Theory]
    [InlineData(API_ACCESSPOINT.Product, "")]
    [InlineData(API_ACCESSPOINT.Product_Examination, "")]
    [InlineData(API_ACCESSPOINT.Test_SameProduct, "\nConnect : Staging")]
    [InlineData(API_ACCESSPOINT.Dev_iOS_Examination, "\nConnect : Dev iOS Examination")]
    public void The_version_text_names_the_build_the_player_and_a_test_environment(API_ACCESSPOINT environment, string label)
    {
        var base_ = TestSettings.Of(new ServerEnvironment { BaseUrl = "http://127.0.0.1:9/api/" }, "http://127.0.0.1:9/res");
        var settings = new GameSettings { InitialServer = environment, Servers = base_.Servers, ResourceServers = base_.ResourceServers };
        using var device = TestDevice.Registered("ラベル");
        using var game = new StartupGame(settings, device, _ => HttpAnswer.Never);
        game.ToTitle();
        Assert.Equal("Ver:1.0.10\nID:ラベル" + label, game.Find(Title + "/TitlePanel/AppInfoText")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The wait is measured in frames, so it is stepped through rather than waited out. The dialog
    /// must be absent one frame before the limit and present within three frames after that.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_gives_the_time_out_dialog_after_5400_frames_and_reconnecting_sends_anew()
    {
        using var stalled = new StalledServer();
        using var device = new TestDevice();
        var settings = TestSettings.Of(new ServerEnvironment { BaseUrl = stalled.BaseUrl }, "http://127.0.0.1:9/res");
        using var game = new StartupGame(settings, device);
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.ApiCalls.Count == 1, "the status check", frames: 5);

        game.Game.Step(NetworkConnection.TIMEOUT_FRAMES - 1);
        Assert.Null(game.Dialog);
        game.Until(() => game.Dialog is not null, "the time-out dialog", frames: 3);
        Assert.Equal(("エラー発生", "通信環境の良いところで再接続してください。"), (game.DialogTitle, game.DialogMessage));
        Assert.Equal(Retry, game.DialogButtons);
        game.Game.Step(600);
        // Stepping on for 600 frames must not stack a second dialog over the first.
        Assert.Single(game.Find("Canvas")!.Children, c => c.Name == "DialogTemplatePanel" && !c.IsDestroyed);

        game.Press("再接続");
        game.Until(() => game.ApiCalls.Count == 2, "the repeated status check", frames: 5);
        // A full wait has to pass again, which shows that the repeated call starts its count from
        // zero.
        game.Game.Step(NetworkConnection.TIMEOUT_FRAMES - 1);
        Assert.Null(game.Dialog);
        game.Until(() => game.Dialog is not null, "the second time-out dialog", frames: 3);
    }

    [Fact]
    public void A_stopped_backend_refuses_at_once_and_offers_to_retry()
    {
        using var device = new TestDevice();
        var settings = TestSettings.Of(new ServerEnvironment { BaseUrl = StalledServer.RefusingUrl() }, "http://127.0.0.1:9/res");
        using var game = new StartupGame(settings, device);
        game.ToTitle();
        game.TapTitle();
        // The limit is in seconds and not in frames because the refusal comes from a real
        // connection attempt, whose duration does not depend on the frame count.
        game.Until(() => game.Dialog is not null, "the error dialog", seconds: 20);
        Assert.Equal(("エラー発生", "通信環境の良いところで再接続してください。"), (game.DialogTitle, game.DialogMessage));
        Assert.Contains(game.Log.Messages, m => m.StartsWith("[API:/status/check/ POST:", StringComparison.Ordinal) && m.Contains("]NetworkError:"));
    }

    [Fact]
    public void Clearing_the_cache_asks_first_and_then_empties_it()
    {
        using var device = TestDevice.Registered("キャッシュ");
        using var game = new StartupGame(TestSettings.Of(new ServerEnvironment { BaseUrl = "http://127.0.0.1:9/api/" }, "http://127.0.0.1:9/res"),
            device, _ => HttpAnswer.Never);
        game.ToTitle();
        var downloads = AssetDownloadManager.Instance!;
        // The stale bundle is set up in both places the cache lives, a folder on disk and a row in
        // the list, since clearing has to empty both.
        var stale = Path.Combine(downloads.cachedAssetDataRootPath, "md", "v1");
        Directory.CreateDirectory(stale);
        downloads.cachedAssetData.dataList.Add(new CachedAssetDataRow { bundleName = "md", groupName = "system", version = "v1" });

        game.Tap("TitlePanel/SubButtons/CacheClearButton");
        Assert.Equal(("キャッシュクリアしますか？", "端末に一時保存された画像等のデータが削除されます。\nなお、プレイデータが削除されることはありません。"), (game.DialogTitle, game.DialogMessage));
        Assert.Equal(["いいえ", "はい"], game.DialogButtons);
        game.Press("いいえ");
        Assert.True(Directory.Exists(stale));

        game.Tap("TitlePanel/SubButtons/CacheClearButton");
        game.Press("はい");
        Assert.Equal("キャッシュクリアしました。", game.DialogTitle);
        Assert.False(Directory.Exists(stale));
        Assert.Empty(downloads.cachedAssetData.dataList);
        game.Press("閉じる");
        // The taps on the dialogs must not pass through to the title and start the status check,
        // so no request is expected and the touch prompt is still showing.
        Assert.Empty(game.ApiCalls);
        Assert.True(game.IsActive(Title + "/TitlePanel/TouchScreenText"));
    }

    [Fact]
    public void The_mail_button_prepares_a_support_mail_naming_the_device_and_the_player()
    {
        using var device = TestDevice.Registered("メール");
        using var game = new StartupGame(TestSettings.Of(new ServerEnvironment { BaseUrl = "http://127.0.0.1:9/api/" }, "http://127.0.0.1:9/res"),
            device, _ => HttpAnswer.Never);
        game.ToTitle();
        game.Tap("TitlePanel/SubButtons/MailButton");
        var mail = Assert.Single(game.Desktop.Opened);
        // The user line carries the unique id from the save data, not the registered name that the
        // version text shows.
        Assert.Equal(
            "mailto:support@vesk.example?subject=お客様お問い合わせ&body=\n---------------------------------\nDevice:TestDevice\nOS:TestOS 1.0\nユーザーID:"
                     + SaveData.Instance.uniqueID + "\nアプリVer:1.0.10\n", mail);
        Assert.Empty(game.ApiCalls);
    }

    /// <summary>
    /// The number passed to statusAnswer counts status checks only and starts at 1, so a caller can
    /// answer a repeat differently. Every other request stays unanswered, which stops the flow
    /// after the check.
    /// </summary>
    private static StartupGame Scripted(TestDevice device, Func<HttpCall, int, HttpAnswer> statusAnswer)
    {
        var settings = TestSettings.Of(new ServerEnvironment { BaseUrl = "http://127.0.0.1:9/api/" }, "http://127.0.0.1:9/res");
        var n = 0;
        return new StartupGame(settings, device,
            call => StartupGame.ApiPath(call.Path) == "/status/check/" ? statusAnswer(call, ++n) : HttpAnswer.Never);
    }
}
