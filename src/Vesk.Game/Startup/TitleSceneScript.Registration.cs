using System.Numerics;
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    /// <summary>Asks once for consent to the terms of use: accepting is remembered, refusing quits the game.</summary>
    public class TitleScene_Parm : CutInterface
    {
        public TitleSceneScript parent;
        public SceneObject? panel;
        public Button? btnOpen;
        public Button? btnParmYes;
        public Button? btnParmNo;
        public SaveData save;

        public TitleScene_Parm(TitleSceneScript s_parent)
        {
            parent = s_parent;
            save = SaveData.Instance;
            panel = parent.GameObject.Find("ParmDialogPanel");
            if (panel is null) Log.Error("[TitleScene_Parm]: ParmDialogPanel is not found!");
            btnOpen = Bind(panel, "WindowBackGround/TextGroup/ParmLinkButton", onClickParmOpen);
            btnParmYes = Bind(panel, "WindowBackGround/ButtonGroup/ParmYesButton", onClickYes);
            btnParmNo = Bind(panel, "WindowBackGround/ButtonGroup/ParmNoButton", onClickNo);
        }

        public override void postChange()
        {
            base.postChange();
            Show(panel);
        }

        public override void onRemove()
        {
            panel?.SetActive(false);
            base.onRemove();
        }

        public void onClickParmOpen() => MenuSceneScript.openBrowser(parent.cutMng, GameSettings.Current.WebPages.Terms);

        public void onClickYes()
        {
            save.isParm = true;
            save.Save();
            setCutEnd(true);
        }

        public void onClickNo()
        {
            save.isParm = false;
            save.Save();
            Log.Info("[TitleScene_Parm]: the terms were refused; quitting");
            GameRuntime.Running.Quit();
        }
    }

    /// <summary>
    /// Asks for the player's name and registers it with "/user/create/", which first signs the
    /// device's pool identity up and logs it in. It ends once the server has accepted the name.
    /// </summary>
    public class TitleScene_UserRegist : CutInterface
    {
        public TitleSceneScript parent;
        public SceneObject? panel;
        public InputField? ifName;
        public Button? btnRegist;
        public SaveData save;

        public enum STAGE_TYPE
        {
            WaitButton = 0,
            RegistRequested = 2,
            RequestMade = 3,
        }

        public STAGE_TYPE stage;

        public TitleScene_UserRegist(TitleSceneScript s_parent)
        {
            parent = s_parent;
            save = SaveData.Instance;
            panel = parent.GameObject.Find("NameInputPanel");
            if (panel is null) Log.Error("[TitleScene_UserRegist]: NameInputPanel is not found!");
            ifName = panel?.Find("WindowBackGround/TextGroup/InputField")?.GetComponent<InputField>();
            btnRegist = Bind(panel, "WindowBackGround/ButtonGroup/RegistButton", onRegistClick);
            Bind(panel, "WindowBackGround/TakeOverButton", onTakeOverClick);
            stage = STAGE_TYPE.WaitButton;
        }

        /// <summary>The typed name without leading or trailing blanks; a name of blanks only counts as empty.</summary>
        private string Name => (ifName?.Value ?? "").Trim();

        private bool NameIsEmpty => Name.Length == 0;

        public override void postChange()
        {
            base.postChange();
            Show(panel);
        }

        public override void onRemove()
        {
            panel?.SetActive(false);
            base.onRemove();
        }

        public override void onUpdate()
        {
            base.onUpdate();
            if (stage != STAGE_TYPE.RegistRequested) return;
            RegistName();
            stage = STAGE_TYPE.RequestMade;
        }

        /// <summary>A player who comes from another machine takes the account over instead of registering.</summary>
        public void onTakeOverClick()
        {
            parent.sndMng.playButtonPushSE();
            parent.cutMng.addCutFront(new TitleScene_TakeOver(parent, this, panel?.Parent), this);
        }

        public void onRegistClick()
        {
            if (NameIsEmpty) ShowEmptyNotice();
            else if (!Drawable()) return;
            else stage = STAGE_TYPE.RegistRequested;
        }

        /// <summary>A name with characters the font cannot draw (emoji, rare symbols) would
        /// show as empty boxes: it is refused with a dialog that names them in words.</summary>
        private bool Drawable()
        {
            var missing = GameSession.Current.Fonts.Missing(Name);
            if (missing.Count == 0) return true;
            parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(UndrawableCharacters.Describe(missing) + "は名前に使えません。\n別の文字で入力してください。",
                new List<VeskButton> { VeskButton.FromTemplate(ButtonTheme.No, "閉じる") }), this);
            return false;
        }

        public void RegistName()
        {
            if (NameIsEmpty)
            {
                ShowEmptyNotice();
                return;
            }
            if (!Drawable()) return;
            if (!IdentityStored(save, parent, this)) return;
            var body = "{" + NetworkConnection.getIndispensable() + ",\"name\":" + NetworkConnection.Quote(Name) + "}";
            NetworkConnection.Connect(parent.cutMng, this, panel, "/user/create/", body, onConnectSuccess);
        }

        public void onConnectSuccess(ResponseData res)
        {
            save.userID = Name;
            save.Save();
            setCutEnd(true);
        }

        private void ShowEmptyNotice() =>
            parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("入力されていません。",
                new List<VeskButton> { VeskButton.FromTemplate(ButtonTheme.No, "閉じる") }), this);
    }

    /// <summary>A sign-up must never start with a password kept nowhere: when the identity cannot be stored, a dialog says why.</summary>
    internal static bool IdentityStored(SaveData save, TitleSceneScript parent, CutInterface cut)
    {
        if (save.StoreIdentity() is not { } failure) return true;
        Log.Error("[TitleSceneScript]: no sign-up: the identity cannot be stored");
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("アカウント情報を保存できませんでした。", failure), cut);
        return false;
    }

    private static void Show(SceneObject? panel)
    {
        if (panel is null) return;
        panel.LocalPosition = Vector3.Zero;
        panel.SetActive(true);
    }
}
