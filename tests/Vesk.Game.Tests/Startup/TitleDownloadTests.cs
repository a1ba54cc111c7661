/*
 * Drives the title's download step against scripted HTTP answers, from the tap on the title to the
 * tutorial, the log-in or the failure dialog. Each test passes its own catalogue answer to Game,
 * which fixes the other answers, and counts frames and requests to pin down the timing. Because
 * packs never arrive, the tutorial stays open as long as a test needs it. Page reads the
 * tutorial's title and page number together.
 */
using Vesk.Platform.Net;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.Startup;

/// <summary>The title's content download with the catalogue and packs scripted: the size notice, the tutorial, the retry dialog.</summary>
public sealed class TitleDownloadTests
{
    private const string Title = StartupGame.Title;
    private const string Tutorial = Title + "/ContentsPanel/TutorialDialog/WindowBackGround";

    [Fact]
    public void The_size_notice_gives_MiB_with_two_decimals_and_the_tutorial_turns_and_wraps_its_twelve_pages()
    {
        using var device = TestDevice.Registered("チュートリアル");
        // The last column is the pack's size in bytes: 1572864 / 1048576 = 1.5, shown as "1.50 MB"
        // in the notice.
        using var game = Game(device, catalog: _ => HttpAnswer.Json("v1\nmd,system,a1,1572864\n"));
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.Dialog is not null, "the size notice", frames: 20);
        Assert.Equal("ダウンロードサイズ：1.50 MB\n※ Wi - Fi環境でのダウンロードを推奨します。", game.DialogMessage);
        Assert.False(game.IsActive(Title + "/ContentsPanel/TutorialDialog"));

        game.Press("閉じる");
        Assert.Equal(("ヴェスクの世界へ、ようこそ！", "1 / 12"), Page(game));
        // The pack request is never answered, so progress stays at zero and the pages turn by time
        // and taps alone.
        Assert.Equal("0%", game.Find(Title + "/ProgressPanel/PercentText")!.GetComponent<Text>()!.Value);
        // A page stays for 600 frames: after 600 steps it is still page 1, and step 601 turns it.
        game.Game.Step(600);
        Assert.Equal("1 / 12", Page(game).Number);
        game.Game.Step();
        Assert.Equal(("アメロさんとの勝負について", "2 / 12"), Page(game));

        // From page 2 the first tap goes to page 1 and the second wraps round to page 12.
        game.Tap("ContentsPanel/TutorialDialog/WindowBackGround/ArrowLeft");
        game.Tap("ContentsPanel/TutorialDialog/WindowBackGround/ArrowLeft");
        Assert.Equal(("詳しくはヘルプを見てね♪", "12 / 12"), Page(game));
        // The frame of the tap is the page's first.
        game.Game.Step(599);
        Assert.Equal("12 / 12", Page(game).Number);
        // The tap's own frame and the 599 steps make 600, so this step turns the page, wrapping
        // from 12 to 1. It also shows that a tap restarts the page's time.
        game.Game.Step();
        Assert.Equal("1 / 12", Page(game).Number);
        game.Tap("ContentsPanel/TutorialDialog/WindowBackGround/ArrowRight");
        Assert.Equal(("アメロさんとの勝負について", "2 / 12"), Page(game));
        // The log-in must wait for the download, so the status check is the only API call so far.
        Assert.Equal(["/status/check/"], game.ApiCalls);
    }

    [Fact]
    public void A_failed_catalogue_download_asks_to_retry_and_the_retry_goes_on_to_the_log_in()
    {
        // The device already holds the catalogue that the retry will deliver, so there is nothing
        // new to download and the log-in follows without a size notice.
        using var device = TestDevice.Registered("再試行").WithCachedCatalogue();
        var requests = 0;
        using var game = Game(device,
            catalog: _ => ++requests == 1 ? new HttpAnswer(0, null, "connection reset") : HttpAnswer.Json(TestDevice.CachedCatalogue));
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.IsActive(Title + "/RetryDialogPanel"), "the retry dialog", frames: 30);
        // Thirty more frames without a tap prove that the game does not retry by itself while the
        // question is open.
        game.Game.Step(30);
        Assert.Equal(1, requests);
        Assert.Empty(game.ApiCalls.Skip(1));

        game.Tap("RetryDialogPanel/WindowBackGround/ButtonGroup/RetryButton");
        // The second API call is the log-in, after the status check; catalogue requests are
        // counted apart in requests.
        game.Until(() => game.ApiCalls.Count == 2, "the log-in", frames: 30);
        Assert.Equal(2, requests);
        Assert.False(game.IsActive(Title + "/RetryDialogPanel"));
        Assert.Equal("/user/login/", game.ApiCalls[1]);
        Assert.Null(game.Dialog);
    }

    /// <summary>"やめる" at any ask, or a failure after the last retry, ends in the failure dialog, whose button leads to the title.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_catalogue_that_keeps_failing_ends_in_its_failure_dialog_and_the_way_back_to_the_title(bool giveUpAtOnce)
    {
        using var device = TestDevice.Registered("あきらめ");
        var requests = 0;
        using var game = Game(device, catalog: _ => { requests++; return new HttpAnswer(0, null, "connection reset"); });
        game.ToTitle();
        game.TapTitle();
        const string question = Title + "/RetryDialogPanel";
        // Giving up at once means no retry; otherwise the retry button is pressed as often as the
        // game asks.
        var retries = giveUpAtOnce ? 0 : Vesk.Common.AssetManagement.DownloadRetryQuestion.AsksBeforeGivingUp;
        // At least one round is needed, since giving up also answers one question.
        for (var asked = 0; asked < Math.Max(retries, 1); asked++)
        {
            game.Until(() => game.IsActive(question), "retry question " + (asked + 1), frames: 60);
            Assert.True(game.IsActive(question + "/WindowBackGround/ButtonGroup/GiveUpButton"));
            game.Tap("RetryDialogPanel/WindowBackGround/ButtonGroup/" + (giveUpAtOnce ? "GiveUpButton" : "RetryButton"));
            // Lets the answered question close, so that the next wait does not take it for a new
            // one.
            game.Game.Step(2);
        }
        game.Until(() => game.Dialog is not null, "the failure dialog", frames: 60);
        Assert.False(game.IsActive(question));
        Assert.Equal("カタログデータの取得に失敗しました。\n通信環境のよい場所で再度お試しください。", game.DialogMessage);
        Assert.Equal(["タイトルに戻る"], game.DialogButtons);
        // One request from the first try plus one for each retry, so giving up at once leaves
        // exactly one.
        Assert.Equal(retries + 1, requests);

        game.Press("タイトルに戻る");
        game.Until(() => game.Game.Runtime.Scenes.ActiveScene.BuildIndex == VeskProjectCode.NetworkConnection.LogoSceneIndex,
            "the logo scene", frames: 10);
        // Going back to the logo must not start another download.
        Assert.Equal(retries + 1, requests);
    }

    private static (string Title, string Number) Page(StartupGame game) =>
        (game.Find(Tutorial + "/TextGroup/TitleText")!.GetComponent<Text>()!.Value, game.Find(Tutorial + "/PageText")!.GetComponent<Text>()!.Value);

    /// <summary>The server answers the status check; the catalogue as given; the pool logs in; packs and every other call never answer.</summary>
    private static StartupGame Game(TestDevice device, Func<HttpCall, HttpAnswer> catalog)
    {
        var pool = new ServerEnvironment
        {
            BaseUrl = "http://127.0.0.1:9/api/",
            UserPoolId = "p",
            ClientId = "c",
            Region = "r",
            UserPoolEndpoint = "http://127.0.0.1:9/pool/"
        };
        var settings = TestSettings.Of(pool, "http://127.0.0.1:9/res");
        // The first matching arm wins. Calls to the user pool are known by their X-Amz-Target
        // header and get a minimal token, while /user/login/ falls through to Never, so a test
        // that gets that far stops at the log-in.
        return new StartupGame(settings, device, call => call switch
        {
            { Method: "GET" } when call.Url.EndsWith("/catalog.bytes", StringComparison.Ordinal) => catalog(call),
            _ when call.Headers.ContainsKey("X-Amz-Target") => HttpAnswer.Json("{\"AuthenticationResult\":{\"IdToken\":\"t\"}}"),
            _ when StartupGame.ApiPath(call.Path) == "/status/check/" => HttpAnswer.Json("{\"error\":\"0\"}"),
            _ => HttpAnswer.Never,
        });
    }
}
