using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Audio;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    /// <summary>
    /// The title's stage machine; its stages are the rows of <see cref="Stages"/>. Every step puts a
    /// cut (a server call, a dialog, a sub-screen) in front of this one and sets <see cref="stage"/> to
    /// what comes next; when that cut is gone this cut is current again and <see cref="postChange"/>
    /// runs the step of the current stage. A failed call leaves the stage as it was, so retrying
    /// repeats the same step.
    /// </summary>
    public partial class TitleScene_Wait : CutInterface
    {
        public TitleSceneScript parent;
        public SceneObject? goButtons;
        public SceneObject? goTouch;
        public Button? btnNext;
        public Button? btnChachClear;
        public Button? btnMail;
        public Text? txtVerInfo;
        public SaveData save = null!;
        public AudioManager sndMng = null!;
        public STAGE_TYPE stage;
        public ProgressBarScript? progress;
        public string alpost_str = "";
        public int max_stage_num = 5;
        public int current_stage_num;
        public int current_shop_index;
        private bool sequenceStarted;

        public TitleScene_Wait(TitleSceneScript s_parent) => parent = s_parent;

        public const string UnreadableIdentityTitle = "アカウントを読み込めません";

        public const string UnreadableIdentityMessage = "このパソコンに保存されたアカウント情報が壊れていて、読み込めませんでした。\n"
            + "画面をタップすると、引継ぎコードでデータを引き継ぐか、新しく始めるかを選べます。";

        /// <summary>Whether a tap on the title panel starts the sequence: only once, and never on a fade.</summary>
        protected virtual bool AcceptsTap => !sequenceStarted;

        public override void onCreate()
        {
            base.onCreate();
            save = SaveData.Instance;
            save.Load();

            sndMng = parent.sndMng;
            sndMng.setAudioSource(Source("Canvas/AudioManager/BGMSource"), Source("Canvas/AudioManager/SESource"),
                Source("Canvas/AudioManager/VoiceSource"));
            sndMng.setVolume(save);

            var root = parent.GameObject;
            btnNext = Bind(root, "TitlePanel", onNextButtonClick);
            btnChachClear = Bind(root, "TitlePanel/SubButtons/CacheClearButton", onChachClearClick);
            btnMail = Bind(root, "TitlePanel/SubButtons/MailButton", onMailButtonClick);
            txtVerInfo = root.Find("TitlePanel/AppInfoText")?.GetComponent<Text>();
            WriteVersion();

            progress = root.Find("ProgressPanel")?.GetComponent<ProgressBarScript>();
            goButtons = root.Find("TitlePanel/SubButtons");
            goTouch = root.Find("TitlePanel/TouchScreenText");
            stage = STAGE_TYPE.WaitInput;
            current_shop_index = 0;
            alpost_str = NetworkConnection.getIndispensable();

            goButtons?.SetActive(true);
            goTouch?.SetActive(true);
            AssetDataManager.Instance?.UnloadAll();
        }

        public override void postChange()
        {
            base.postChange();
            WriteVersion();
            if (txtVerInfo is not null) txtVerInfo.Value += ApiAccessPoints.Label(MenuSceneScript.api_access);
            // Before the tap a closed dialog (the cache clear) must not start the sequence.
            StageControll(sequenceStarted ? stage : STAGE_TYPE.WaitInput);
            // Once the title is in view (never on its fades): a data folder that cannot be written is told first.
            if (!AcceptsTap) return;
            if (GameSession.Current.FolderNotice is { } folder && folder.Take())
                parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(DataFolderNotice.Title, folder.Message), this);
            else if (save.TakeUnreadableIdentityNotice())
                parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(UnreadableIdentityTitle, UnreadableIdentityMessage), this);
            // The rest one at a time: closing one makes this cut current again, which shows the next.
            else if (GameSession.Current.Notices.TryTake(out var title, out var message))
                parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(title, message), this);
        }

        public void onNextButtonClick()
        {
            if (!AcceptsTap) return;
            sequenceStarted = true;
            stage = STAGE_TYPE.API_StatusCheck;
            StageControll(STAGE_TYPE.API_StatusCheck);
            goButtons?.SetActive(false);
            goTouch?.SetActive(false);
        }

        public void onMailButtonClick()
        {
            if (!AcceptsTap) return;
            MenuSceneScript.openMailer(parent.cutMng);
        }

        public void onChachClearClick()
        {
            if (!AcceptsTap) return;
            parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("キャッシュクリアしますか？",
                "端末に一時保存された画像等のデータが削除されます。\nなお、プレイデータが削除されることはありません。", onClickChaceYes, null), this);
        }

        public void onClickChaceYes()
        {
            var downloads = AssetDownloadManager.Instance;
            if (downloads is null) Log.Error("[TitleScene_Wait]: there is no download manager; nothing to clear");
            else downloads.ClearCache();
            parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("キャッシュクリアしました。", ""), this);
        }

        private void WriteVersion()
        {
            if (txtVerInfo is not null) txtVerInfo.Value = "Ver:" + save.appBuildVersion + "\nID:" + save.userID;
        }

        private static AudioSource? Source(string path) => SceneObject.FindPath(path)?.GetComponent<AudioSource>();
    }
}
