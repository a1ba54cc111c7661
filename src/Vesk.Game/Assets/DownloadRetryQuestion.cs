using System.Collections;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace Vesk.Common.AssetManagement;

/// <summary>
/// The download's retry question on a scene's "RetryDialogPanel". "再試行" tries again; "やめる" gives up, and so
/// does a download that failed again after <see cref="AsksBeforeGivingUp"/> retries in the scene: the download
/// then reports its failure, whose dialog leads back to the title. A download that stopped because the connection
/// stalled says so in the question.
/// </summary>
public sealed class DownloadRetryQuestion
{
    public const int AsksBeforeGivingUp = 3;
    public const string RetryButtonPath = "WindowBackGround/ButtonGroup/RetryButton";
    public const string GiveUpButtonPath = "WindowBackGround/ButtonGroup/GiveUpButton";
    public const string MessagePath = "WindowBackGround/TextGroup/MainText";
    public const string StalledMessage = "通信が止まっています。\n通信環境のよい場所で\n再試行してください。";

    private readonly SceneObject dialog;
    private readonly Text? message;
    private readonly string failedMessage;
    private bool retry;

    public DownloadRetryQuestion(SceneObject dialog)
    {
        this.dialog = dialog;
        message = dialog.Find(MessagePath)?.GetComponent<Text>();
        failedMessage = message?.Value ?? "";
        if (dialog.Find(GiveUpButtonPath) is null) throw Missing(GiveUpButtonPath);
        Bind(RetryButtonPath, Retry);
        Bind(GiveUpButtonPath, GiveUp);
        dialog.SetActive(false);
    }

    /// <summary>Times asked in this scene.</summary>
    public int Asked { get; private set; }

    /// <summary>Asks, and hands the answer to <paramref name="onRetry"/>; past the retries it answers "no" without asking.</summary>
    public IEnumerator Ask(OnRetryDelegate onRetry)
    {
        if (Asked >= AsksBeforeGivingUp)
        {
            Log.Warning($"[AssetDownloadManager]: the download failed again after {AsksBeforeGivingUp} retries; it is given up");
            onRetry(false);
            yield break;
        }
        Asked++;
        retry = false;
        if (message is not null) message.Value = AssetDownloadManager.Instance?.LastRequestStalled == true ? StalledMessage : failedMessage;
        dialog.SetActive(true);
        while (dialog is { ActiveSelf: true, IsDestroyed: false }) yield return null;
        onRetry(retry);
    }

    /// <summary>Where a scene has no dialog (logged at its start): the failed download is not retried.</summary>
    public static IEnumerator NotAsked(OnRetryDelegate onRetry)
    {
        onRetry(false);
        yield break;
    }

    public void Retry() => Answer(true);

    public void GiveUp() => Answer(false);

    private void Answer(bool again)
    {
        retry = again;
        dialog.SetActive(false);
    }

    private void Bind(string path, Action action)
    {
        var button = dialog.Find(path)?.GetComponent<Button>() ?? throw Missing(path);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private Exception Missing(string path)
    {
        Log.Error($"[AssetDownloadManager]: the retry question has no {path} below {dialog.Path}");
        return new InvalidOperationException("retry question incomplete: " + path);
    }
}
