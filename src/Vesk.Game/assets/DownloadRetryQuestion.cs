using System.Collections;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace Vesk.Common.AssetManagement;

/// <summary>
/// The download's retry question on a scene's "RetryDialogPanel". "再試行" tries again; once the
/// player has been asked <see cref="AsksBeforeGivingUp"/> times in the scene, "タイトルに戻る" is
/// offered beside it, so a download that keeps failing never holds the player for good.
/// </summary>
public sealed class DownloadRetryQuestion
{
    public const int AsksBeforeGivingUp = 3;
    public const string RetryButtonPath = "WindowBackGround/ButtonGroup/RetryButton";
    public const string GiveUpButtonPath = "WindowBackGround/ButtonGroup/GiveUpButton";

    private readonly SceneObject dialog;
    private readonly SceneObject giveUp;
    private readonly Action onGiveUp;
    private bool retry;
    private bool gaveUp;

    /// <param name="onGiveUp">Leaves the download, e.g. for the title.</param>
    public DownloadRetryQuestion(SceneObject dialog, Action onGiveUp)
    {
        this.dialog = dialog;
        this.onGiveUp = onGiveUp;
        giveUp = dialog.Find(GiveUpButtonPath) ?? throw Missing(GiveUpButtonPath);
        Bind(RetryButtonPath, Retry);
        Bind(GiveUpButtonPath, GiveUp);
        dialog.SetActive(false);
    }

    /// <summary>Times asked in this scene.</summary>
    public int Asked { get; private set; }

    /// <summary>Asks, and hands the answer to <paramref name="onRetry"/>; after a give-up the routine waits for the scene to go.</summary>
    public IEnumerator Ask(OnRetryDelegate onRetry)
    {
        Asked++;
        retry = false;
        gaveUp = false;
        giveUp.SetActive(Asked >= AsksBeforeGivingUp);
        dialog.SetActive(true);
        while (dialog is { ActiveSelf: true, IsDestroyed: false }) yield return null;
        if (!gaveUp)
        {
            onRetry(retry);
            yield break;
        }
        onGiveUp();
        while (true) yield return null;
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
        gaveUp = !again;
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
