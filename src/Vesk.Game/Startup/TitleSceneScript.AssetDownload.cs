/*
 * Runs the content update as a small state machine that onUpdate steps once a frame through
 * startStage. The catalogue download starts first; its success callback either goes straight to
 * the end, when nothing is left to fetch, or to a size dialog followed by the pack download. The
 * download coroutines report back through the cb methods, which choose the next stage by writing
 * current_stage. A failure in either download ends in a dialog whose button loads the logo scene.
 */
using System.Globalization;
using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    /// <summary>
    /// Brings the content packs up to date before the log-in: fetches the catalogue, tells the player
    /// the size to download, then downloads with a progress bar while the paging tutorial runs.
    /// </summary>
    public class TitleScene_AssetDownload : CutInterface
    {
        public enum STAGE_TYPE
        {
            /// <summary>
            /// None and Progress have no case in startStage, so the cut idles in them; Progress is
            /// the state held while a coroutine is running.
            /// </summary>
            None = 0,
            DL_Catalog = 1,
            Open_Dialog = 2,
            DL_Asset = 3,
            Init_ItemList = 4,
            Progress = 5,
            ALL_Complete = 6,
        }

        public TitleSceneScript parent;
        /// <summary>
        /// Read by the next onUpdate. A stage that starts work must move this on, or the work would
        /// start again every frame.
        /// </summary>
        public STAGE_TYPE current_stage;
        public ProgressBarScript? progress;
        public TitleScene_TutorialDialog? tutorial;

        public const string PreparingTitle = "コンテンツを準備しています";
        public const string PreparingMessage = "しばらくお待ちください。\n準備ができると自動で進みます。";

        /// <summary>Shown while the resource server prepares its content; closed when the catalogue arrives.</summary>
        private MenuSceneScript.Cut_Dialog? preparing;

        public TitleScene_AssetDownload(TitleSceneScript s_parent)
        {
            parent = s_parent;
            // Stays null when the panel or its script is absent; the uses are null-conditional, so
            // the download then runs without a bar.
            progress = parent.GameObject.Find("ProgressPanel")?.GetComponent<ProgressBarScript>();
        }

        private static AssetDownloadManager? Downloads
        {
            get
            {
                var downloads = AssetDownloadManager.Instance;
                if (downloads is null) Log.Error("[TitleScene_AssetDownload]: there is no download manager");
                return downloads;
            }
        }

        public override void onFirstFrame()
        {
            base.onFirstFrame();
            current_stage = STAGE_TYPE.DL_Catalog;
        }

        public override void onUpdate()
        {
            base.onUpdate();
            startStage(current_stage);
        }

        public void startStage(STAGE_TYPE type)
        {
            switch (type)
            {
                case STAGE_TYPE.DL_Catalog:
                    // Set before the coroutine starts, so that a callback arriving during the
                    // start is not overwritten and the next frame does not start a second
                    // download.
                    current_stage = STAGE_TYPE.Progress;
                    if (Downloads is { } catalogue) parent.callStartCoroutine(catalogue.DownloadCatalog(cbCmpCatalog, cbFldCatalog,
                        parent.CoRetry, ShowPreparing));
                    else cbFldCatalog();
                    break;
                case STAGE_TYPE.Open_Dialog:
                    {
                        // The download is armed before the dialog goes in front, so it begins on
                        // this cut's next update with this stage.
                        current_stage = STAGE_TYPE.DL_Asset;
                        var size = Downloads?.GetDownloadSize() ?? 0;
                        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("更新データをダウンロードします。", SizeNotice(size)), this);
                        break;
                    }
                case STAGE_TYPE.DL_Asset:
                    current_stage = STAGE_TYPE.Progress;
                    // Kept in a field because ALL_Complete has to close it; it is still null there
                    // when no download was needed.
                    tutorial = new TitleScene_TutorialDialog(parent.cutMng);
                    parent.cutMng.addCutFront(tutorial, this);
                    progress?.setEnable(true);
                    progress?.setValue(0);
                    if (Downloads is { } packs) parent.callStartCoroutine(packs.Downloads(cbCmpAsset, cbFldAsset, cbPrsAsset, parent.CoRetry));
                    else cbFldAsset();
                    break;
                case STAGE_TYPE.ALL_Complete:
                    tutorial?.Close();
                    progress?.setEnable(false);
                    setCutEnd(true);
                    break;
            }
        }

        /// <summary>"ダウンロードサイズ：1.50 MB" and the Wi-Fi advice; the size in MiB with two decimals.</summary>
        public static string SizeNotice(long bytes) =>
            "ダウンロードサイズ：" + (bytes / 1024.0 / 1024.0).ToString("F2", CultureInfo.InvariantCulture) + " MB\n※ Wi - Fi環境でのダウンロードを推奨します。";

        /// <summary>The server is still preparing the content: says so, with how far it is, instead of blaming the network.</summary>
        public void ShowPreparing(float? fraction)
        {
            // Repeated reports reuse the one dialog and only move the bar; an unknown fraction
            // shows as 0.
            if (preparing is null)
            {
                Log.Info("[TitleScene_AssetDownload]: the resource server is preparing its content; waiting");
                // The empty button list gives the player nothing to press; ClosePreparing ends the
                // dialog.
                preparing = new MenuSceneScript.Cut_Dialog(PreparingTitle, PreparingMessage, new List<VeskButton>());
                parent.cutMng.addCutFront(preparing, this);
            }
            progress?.setEnable(true);
            progress?.setValue(fraction ?? 0);
        }

        private void ClosePreparing()
        {
            // Both catalogue callbacks come through here, also when no waiting dialog was ever
            // shown; the bar is then left alone.
            if (preparing is null) return;
            preparing.setCutEnd(true);
            preparing = null;
            progress?.setEnable(false);
        }

        public void cbCmpCatalog()
        {
            ClosePreparing();
            var downloads = Downloads;
            // A missing manager counts as nothing to download, which is why the call below is
            // null-conditional.
            if (downloads is null || downloads.GetDownloadSize() <= 0)
            {
                downloads?.CheckCachedAssetDataAdjust();
                current_stage = STAGE_TYPE.ALL_Complete;
            }
            else current_stage = STAGE_TYPE.Open_Dialog;
        }

        public void cbFldCatalog()
        {
            ClosePreparing();
            ShowFailure("カタログデータの取得に失敗しました。\n通信環境のよい場所で再度お試しください。");
        }

        /// <summary>
        /// Only sets the stage; the next onUpdate closes the tutorial, hides the bar and ends the
        /// cut.
        /// </summary>
        public void cbCmpAsset() => current_stage = STAGE_TYPE.ALL_Complete;

        public void cbFldAsset() => ShowFailure("アセットデータの取得に失敗しました。\n通信環境のよい場所で再度お試しください。");

        public void cbPrsAsset(long now, long total)
        {
            // A total of 0 is skipped to avoid dividing by it. The cast prevents integer division:
            // 50 of 200 gives 0.25, not 0.
            if (total > 0) progress?.setValue(now / (float)total);
        }

        public void cbBackLogoScene() => GameRuntime.Running.Scenes.LoadScene(NetworkConnection.LogoSceneIndex);

        /// <summary>
        /// Leaves current_stage at Progress, so nothing restarts behind the dialog.
        /// </summary>
        private void ShowFailure(string message)
        {
            Log.Error("[TitleScene_AssetDownload]: " + message.Replace("\n", " "));
            parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog(message, VeskButton.FromTemplate(ButtonTheme.No, "タイトルに戻る", cbBackLogoScene)));
        }
    }
}
