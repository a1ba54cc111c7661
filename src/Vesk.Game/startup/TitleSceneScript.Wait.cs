using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Audio;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    /// <summary>
    /// The title's stage machine. Every step puts a cut (a server call, a dialog, a sub-screen) in
    /// front of this one and sets <see cref="stage"/> to what comes next; when that cut is gone this
    /// cut is current again and <see cref="postChange"/> runs the step of the current stage. A failed
    /// call leaves the stage as it was, so retrying repeats the same step.
    /// </summary>
    public class TitleScene_Wait : CutInterface
    {
        public enum STAGE_TYPE
        {
            WaitInput = 0,
            API_StatusCheck = 1,
            ParmDialog = 2,
            UserRegist = 3,
            API_Login = 4,
            Asset_Load = 5,
            API_OnairBuff = 6,
            API_Gacha = 7,
            API_Shop = 8,
            API_ItemList = 9,
            API_Inventory = 10,
            API_RPSLast = 11,
            Next_Scene = 12,
            Connecting = 13,
        }

        public TitleSceneScript parent;
        public SceneObject? goButtons;
        public SceneObject? goTouch;
        public Button? btnNext;
        public Button? btnChachClear;
        public Button? btnMail;
        public Text? txtVerInfo;
        /// <summary>
        /// Filled in onCreate, not in the constructor, so save and sndMng must not be used before
        /// the cut has been created.
        /// </summary>
        public SaveData save = null!;
        public AudioManager sndMng = null!;
        public STAGE_TYPE stage;
        public ProgressBarScript? progress;
        /// <summary>
        /// The members that Call wraps in braces as its request body; built once in onCreate.
        /// </summary>
        public string alpost_str = "";
        /// <summary>
        /// Covers the calls up to the inventory: log-in, buff, gacha, shop, inventory. The optional
        /// /rps/last/ call is a sixth, made with the bar already full.
        /// </summary>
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
            sndMng.setAudioSource(Source("Canvas/AudioManager/BGMSource"), Source("Canvas/AudioManager/SESource"), Source("Canvas/AudioManager/VoiceSource"));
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
            // Set before the first step: from here on taps are refused and postChange runs the
            // real stage. StageControll is called directly below because this cut is already
            // current, with no closing cut to trigger postChange.
            sequenceStarted = true;
            stage = STAGE_TYPE.API_StatusCheck;
            StageControll(STAGE_TYPE.API_StatusCheck);
            goButtons?.SetActive(false);
            goTouch?.SetActive(false);
        }

        public void StageControll(STAGE_TYPE type)
        {
            switch (type)
            {
                case STAGE_TYPE.WaitInput:
                    stage = STAGE_TYPE.API_StatusCheck;
                    break;
                case STAGE_TYPE.API_StatusCheck:
                    Call("/status/check/");
                    break;
                case STAGE_TYPE.API_OnairBuff:
                    Call("/onairbuff/get/");
                    break;
                case STAGE_TYPE.API_Gacha:
                    Call("/gacha/openlist/");
                    break;
                case STAGE_TYPE.API_Shop:
                    Call("/shop/openlist/");
                    break;
                case STAGE_TYPE.API_Inventory:
                    Call("/inventory/all/");
                    break;
                case STAGE_TYPE.API_RPSLast:
                    Call("/rps/last/");
                    break;
                case STAGE_TYPE.ParmDialog:
                    // With consent already stored it goes on at once through postChange; if a name
                    // is stored too, one pass runs ParmDialog, UserRegist and Asset_Load in nested
                    // calls. Otherwise the stage stays, and after consent the same test succeeds
                    // when this cut is current again.
                    if (save.isParm)
                    {
                        stage = STAGE_TYPE.UserRegist;
                        postChange();
                    }
                    else parent.cutMng.addCutFront(new TitleScene_Parm(parent), this);
                    break;
                case STAGE_TYPE.UserRegist:
                    // An empty userID is what calls for registration. A successful registration
                    // stores the name before its cut ends, so coming back here takes the other
                    // branch.
                    if (save.userID.Length == 0) parent.cutMng.addCutFront(new TitleScene_UserRegist(parent), this);
                    else
                    {
                        stage = STAGE_TYPE.Asset_Load;
                        postChange();
                    }
                    break;
                case STAGE_TYPE.Asset_Load:
                    // Set before the download cut is added: its end makes this cut current, and
                    // postChange then runs the log-in instead of a second download.
                    stage = STAGE_TYPE.API_Login;
                    parent.cutMng.addCutFront(new TitleScene_AssetDownload(parent), this);
                    break;
                case STAGE_TYPE.API_Login:
                    Call("/user/login/");
                    max_stage_num = 5;
                    current_stage_num = 0;
                    progress?.setEnable(true);
                    // The download left its own range (bytes) on the bar: the log-in counts calls.
                    progress?.setValue(0, 0, 1);
                    break;
                case STAGE_TYPE.Next_Scene:
                    nextScene();
                    break;
            }
        }

        /// <summary>Applies a successful answer for the current stage and moves on; an answer that cannot be read shows the read-error notice and keeps the stage.</summary>
        public void onConnectSuccess(ResponseData res)
        {
            STAGE_TYPE next;
            try
            {
                next = Apply(res);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or KeyNotFoundException or OverflowException)
            {
                Log.Error("ResponseData Convert Error:[" + stage + "]" + e.Message);
                parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("読み込みエラー", "サーバーデータの読み込みに失敗しました。"), this);
                return;
            }
            if (stage == STAGE_TYPE.API_StatusCheck)
            {
                stage = next;
                // The backend is up now: what it had to restore is told before anything else.
                if (GameSession.Current.RestoredNotice is { } restored && restored.Take()) parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(RestoredDataNotice.Title, restored.Message), this);
                return;
            }
            current_stage_num++;
            if (next == STAGE_TYPE.Next_Scene) stageEnd();
            else
            {
                stage = next;
                progress?.setValue(current_stage_num / (float)max_stage_num);
            }
        }

        private STAGE_TYPE Apply(ResponseData res)
        {
            switch (stage)
            {
                case STAGE_TYPE.API_StatusCheck:
                    return STAGE_TYPE.ParmDialog;
                case STAGE_TYPE.API_Login:
                    save.ConvertLoginResponce(res);
                    return STAGE_TYPE.API_OnairBuff;
                case STAGE_TYPE.API_OnairBuff:
                    save.ConvertOnairBuff(res);
                    return STAGE_TYPE.API_Gacha;
                case STAGE_TYPE.API_Gacha:
                {
                    // Entries are read before the old list is cleared, so an answer that fails
                    // here leaves the list as it was. A later failure can leave it partly filled,
                    // but the repeated call clears it first, so nothing is doubled.
                    var entries = res.Entries(res.gacha, "gacha");
                    save.gachas.list.Clear();
                    save.gachas.probabilityPageUrl = GameSettings.Current.WebPages.Odds;
                    foreach (var gacha in entries) save.gachas.ConvertToApiResponce(gacha);
                    return STAGE_TYPE.API_Shop;
                }
                case STAGE_TYPE.API_Shop:
                {
                    var entries = res.Entries(res.shop, "shop");
                    save.shops.list.Clear();
                    foreach (var shop in entries) save.shops.ConvertToAPIResponce(shop);
                    return STAGE_TYPE.API_Inventory;
                }
                case STAGE_TYPE.API_Inventory:
                    save.items.inventory.ConvertToApiResponce(res);
                    // This flag decides whether one more call follows the inventory; without that
                    // call save.lastrps is left as it was.
                    return save.plaied_Minigame ? STAGE_TYPE.API_RPSLast : STAGE_TYPE.Next_Scene;
                case STAGE_TYPE.API_RPSLast:
                    save.lastrps = res.rps ?? new Rep_RPSData();
                    return STAGE_TYPE.Next_Scene;
                default:
                    throw new InvalidOperationException("an answer arrived in stage " + stage);
            }
        }

        public void stageEnd()
        {
            progress?.setEnable(false);
            progress?.setValue(1);
            // Only sets the stage: nextScene runs when the call's cut is gone and postChange
            // reaches Next_Scene.
            stage = STAGE_TYPE.Next_Scene;
        }

        /// <summary>Fades to black and loads the menu scene with the loading panel.</summary>
        public void nextScene()
        {
            // Connecting has no case in StageControll, so if this cut becomes current again while
            // it is leaving, no call is made and the scene is not loaded twice.
            stage = STAGE_TYPE.Connecting;
            parent.cutMng.addCutFront(new TitleScene_Fade(parent, FADETYPE.In, MAX_FADETIME), this);
            parent.cutMng.addCutFront(new NowLoadingCut(parent.GameObject, MenuSceneIndex), this);
            setCutEnd(true);
        }

        public void onMailButtonClick()
        {
            if (!AcceptsTap) return;
            MenuSceneScript.openMailer(parent.cutMng);
        }

        public void onChachClearClick()
        {
            // The sub-buttons obey the same rule as the title tap, so their dialogs cannot get in
            // among the running calls.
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

        /// <summary>
        /// Sends the same body whatever the api. A success comes to onConnectSuccess, which has
        /// only the stage to tell it which call was answered.
        /// </summary>
        private void Call(string api) =>
            NetworkConnection.Connect(parent.cutMng, this, btnNext?.GameObject.Parent, api, "{" + alpost_str + "}", onConnectSuccess);

        private void WriteVersion()
        {
            if (txtVerInfo is not null) txtVerInfo.Value = "Ver:" + save.appBuildVersion + "\nID:" + save.userID;
        }

        private static AudioSource? Source(string path) => SceneObject.FindPath(path)?.GetComponent<AudioSource>();

    }
    /// <summary>
    /// The title's black fade. It is a <see cref="TitleScene_Wait"/> and so first does everything
    /// the wait does when it is created and when it becomes current (re-reading the settings,
    /// handing over the audio sources, unloading packs, showing the sub-buttons), but it never
    /// starts the sequence. Out: from black to clear (start); In: to black (leaving; the screen stays black).
    /// </summary>
    public class TitleScene_Fade : TitleScene_Wait
    {
        public Image? imgBlackPanel;
        public FADETYPE type;
        public int max_frame;
        public int now_frame;

        public TitleScene_Fade(TitleSceneScript s_parent, FADETYPE s_type, int s_maxframe) : base(s_parent)
        {
            type = s_type;
            max_frame = s_maxframe;
        }

        /// <summary>
        /// Turns down the title tap, both sub-buttons and the data folder notice. With the tap
        /// refused sequenceStarted stays false, so postChange runs only the WaitInput step.
        /// </summary>
        protected override bool AcceptsTap => false;

        public override void onCreate()
        {
            base.onCreate();
            imgBlackPanel = parent.GameObject.Find("BlackPanel")?.GetComponent<Image>();
            if (imgBlackPanel is null) Log.Error("[TitleScene_Fade]: BlackPanel with an image is not found!");
            now_frame = 0;
        }

        public override void postChange()
        {
            base.postChange();
            imgBlackPanel?.GameObject.SetActive(true);
        }

        public override void onUpdate()
        {
            if (imgBlackPanel is not null)
            {
                // With max_frame 30 the updates draw 0/30 to 30/30, so the 31st reaches exactly 1
                // before the cut ends. A max_frame of 0 has no fraction to compute; it draws the
                // end state once and ends.
                var t = max_frame > 0 ? now_frame / (float)max_frame : 1f;
                imgBlackPanel.Color = Color.Black.WithAlpha(type == FADETYPE.In ? t : 1f - t);
            }
            now_frame++;
            if (now_frame > max_frame) setCutEnd(true);
        }

        public override void onRemove()
        {
            // Only the fade that ends clear hides the panel; after In it must stay, or the title
            // would show again while the scene is being left.
            if (type == FADETYPE.Out) imgBlackPanel?.GameObject.SetActive(false);
            base.onRemove();
        }
    }
}
