using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The download of the download scene: a short wait, then every missing pack of the chosen groups
/// with the progress bar and the paging tutorial beside it, a short wait, and the end. A failure
/// that the retry question does not resolve ends in a dialog that returns to the logo.
/// </summary>
public sealed class AssetDownloadCut : CutInterface
{
    public enum STAGE_TYPE
    {
        None = 0,
        Wait1 = 1,
        DL_Asset = 2,
        Progress = 3,
        ALL_Complete = 4,
        Wait2 = 5,
        EndStage = 6,
    }

    public const int LogoSceneIndex = 0;

    public AssetDownloadScene parent;
    public STAGE_TYPE current_stage;
    public ProgressBarScript? progress;
    public TitleSceneScript.TitleScene_TutorialDialog? tutorial;
    public int max_frame = 60;
    public int now_frame;

    public AssetDownloadCut(AssetDownloadScene s_parent, SceneObject? goProgress)
    {
        parent = s_parent;
        progress = goProgress?.GetComponent<ProgressBarScript>();
        if (progress is null) Log.Error("[AssetDownloadCut]: no progress bar");
    }

    public override void onCreate()
    {
        base.onCreate();
        tutorial = new TitleSceneScript.TitleScene_TutorialDialog(parent.cutMng);
        parent.cutMng.addCutFront(tutorial, this);
        progress?.setEnable(true);
        progress?.setValue(0);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        current_stage = STAGE_TYPE.Wait1;
    }

    public override void onUpdate()
    {
        base.onUpdate();
        startStage(current_stage);
    }

    public override void onRemove()
    {
        tutorial?.Close();
        base.onRemove();
    }

    public void startStage(STAGE_TYPE type)
    {
        switch (type)
        {
            case STAGE_TYPE.Wait1:
                if (++now_frame <= max_frame) break;
                now_frame = 0;
                current_stage = STAGE_TYPE.DL_Asset;
                break;
            case STAGE_TYPE.DL_Asset:
                current_stage = STAGE_TYPE.Progress;
                StartDownload();
                break;
            case STAGE_TYPE.ALL_Complete:
                current_stage = STAGE_TYPE.Wait2;
                break;
            case STAGE_TYPE.Wait2:
                if (++now_frame <= max_frame) break;
                current_stage = STAGE_TYPE.EndStage;
                setCutEnd(true);
                break;
        }
    }

    /// <summary>Reads the catalogue first when this run has none (the scene may be the first thing after a restart).</summary>
    private void StartDownload()
    {
        var downloads = AssetDownloadManager.Instance;
        if (downloads is null)
        {
            cbFldAsset();
            return;
        }
        if (downloads.catalog.rowList.Count > 0)
        {
            Fetch(downloads);
            return;
        }
        parent.callStartCoroutine(downloads.DownloadCatalog(() => Fetch(downloads), cbFldAsset, parent.CoRetry));
    }

    private void Fetch(AssetDownloadManager downloads)
    {
        if (downloads.GetDownloadSize(AssetDownloadScene.TARGET_GROUPNAME) <= 0)
        {
            cbCmpAsset();
            return;
        }
        parent.callStartCoroutine(downloads.Downloads(cbCmpAsset, cbFldAsset, cbPrsAsset, parent.CoRetry));
    }

    public void cbCmpAsset()
    {
        progress?.setValue(1);
        current_stage = STAGE_TYPE.ALL_Complete;
    }

    public void cbFldAsset() =>
        parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("アセットデータの取得に失敗しました。\n通信環境のよい場所で再度お試しください。",
            VeskButton.FromTemplate(ButtonTheme.No, "タイトルに戻る", cbBackLogoScene)));

    public void cbPrsAsset(long now, long total) => progress?.setValue(total > 0 ? now / (float)total : 0);

    public void cbBackLogoScene() => GameRuntime.Running.Scenes.LoadScene(LogoSceneIndex);
}
