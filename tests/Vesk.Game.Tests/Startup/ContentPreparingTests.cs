/*
 * Covers a start during which the backend still answers the catalogue request with 503 and a
 * progress text. StartupGame passes each HTTP call to a function that may answer in the backend's
 * place, and the test uses it to refuse the first requests and let a later one through. The title
 * should show a notice with a progress bar meanwhile and go on without a tap. PreparedFraction,
 * which reads the progress out of the text, is also tested alone.
 */
using Vesk.Common.AssetManagement;
using Vesk.Platform.Net;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>A first start that reaches the download before the hosted content is built waits for it instead of failing.</summary>
public sealed class ContentPreparingTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    [Fact]
    public void An_early_tap_shows_that_the_content_is_being_prepared_with_its_progress_and_goes_on_by_itself()
    {
        using var device = TestDevice.Registered("早押し");
        // Counts the refusals left. The decrement comes last in the condition, so only catalogue
        // requests use it up: two get the 503, and from the third on null lets the call reach the
        // backend.
        var preparing = 2;
        using var game = new StartupGame(backend.Settings(), device, call =>
            call.Method == "GET" && call.Url.EndsWith("/catalog.bytes", StringComparison.Ordinal) && preparing-- > 0
                ? new HttpAnswer(503, "content is being prepared: パック 150 / 600")
                : null);
        game.ToTitle();

        game.TapTitle();
        game.Until(() => game.Dialog is not null, "the preparing notice");
        Assert.Equal((TitleSceneScript.TitleScene_AssetDownload.PreparingTitle, TitleSceneScript.TitleScene_AssetDownload.PreparingMessage),
            (game.DialogTitle, game.DialogMessage));
        // With no button the notice cannot be dismissed; it has to give way by itself.
        Assert.Empty(game.DialogButtons);
        Assert.True(game.IsActive(StartupGame.Title + "/ProgressPanel"));
        Assert.Equal(0.25f, game.Find(StartupGame.Title + "/ProgressPanel")!.GetComponent<ProgressBarScript>()!.sld!.Value, 3);

        // Ready: the catalogue arrives from the backend (in real time, however
        // busy the machine) and the download's size notice follows without a tap.
        game.Until(() => game.Dialog is not null && game.DialogTitle == "更新データをダウンロードします。", "the size notice");
        // Two refused requests and the one that got through.
        Assert.Equal(3, game.Http.Calls.Count(c => c.Url.EndsWith("/catalog.bytes", StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error);
    }

    /// <summary>
    /// Null stands for unknown progress, as opposed to 0: it is the result for a text without
    /// numbers, for a total of 0, which cannot be divided by, and for no text.
    /// </summary>
    [Theory]
    [InlineData("content is being prepared: パック 150 / 600", 0.25f)]
    [InlineData("content is being prepared: コンテンツを準備しています…", null)]
    [InlineData("content is being prepared: パック 9 / 0", null)]
    [InlineData(null, null)]
    public void The_progress_is_read_from_the_answer(string? answer, float? fraction) =>
        Assert.Equal(fraction, AssetDownloadManager.PreparedFraction(answer));
}
