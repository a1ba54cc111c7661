/*
 * Wires the frame's buttons to page changes and keeps its display in step with the save data. The
 * constructor builds and binds the button groups; Cut_MainMenu then hands itself over through
 * setParentCut and requests the first page. From there setPage leads to changePage, which ends
 * currentScreen and inserts the new page in front of parentCut. Pages call back into setTitle and
 * the groups' setEnable, while onUpdate copies counts, button states and the mail mark from save.
 */
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The menu's fixed frame, a parallel cut that never ends: the header with the counts and bars,
/// the footer's five page buttons, the home page's two button groups and the screen title box.
/// It refreshes the player state from the server before every page change and keeps the music playing.
/// </summary>
public sealed partial class Cut_UIArea : MenuSceneScript.IPanelControll
{
    public const string PANEL_NAME = "UIArea";

    public Header header;
    public Footer footer;
    public Home_MainButton h_main;
    public Home_ChangeButton h_change;
    public SceneObject? go_title;
    public Text? txt_title;
    public ICut? currentScreen;
    /// <summary>
    /// Must be set before the first page change: while it is null, changePage logs and opens
    /// nothing.
    /// </summary>
    public ICut? parentCut;
    /// <summary>
    /// Starts as NONE so that a first request such as HOME is not dropped as the page already open.
    /// </summary>
    public PAGE_LIST currentPage = PAGE_LIST.NONE;
    public SaveData save;

    public Cut_UIArea(MenuSceneScript set_parent) : base(set_parent, false)
    {
        setPanel(PANEL_NAME);
        header = new Header("HeaderArea");
        ClearAndBind(header.btnLPRcv, () => setPage(PAGE_LIST.SHOP_LP, true));
        header.setMoveVector(new(0, -1, 0));

        footer = new Footer("FooterArea");
        Bind(footer.HomeButton, () => setPage(PAGE_LIST.HOME, true));
        Bind(footer.GachaButton, () => setPage(PAGE_LIST.GACHA, true));
        Bind(footer.AlbumButton, () => setPage(PAGE_LIST.ALBUM, true));
        Bind(footer.ShopButton, () => setPage(PAGE_LIST.SHOP_Default, true));
        Bind(footer.OtherButton, () => setPage(PAGE_LIST.OTHER, true));
        footer.setMoveVector(new(0, 1, 0));

        h_main = new Home_MainButton("HomeAreaMain");
        Bind(h_main.btnGachaUp, onClickPowerUp);
        Bind(h_main.btnHomePage, onClickHomePage);
        Bind(h_main.btnMailbox, onClickMailbox);
        h_main.setMoveVector(new(1, 0, 0));

        h_change = new Home_ChangeButton("HomeAreaSceneChange");
        Bind(h_change.btnMinigame, onClickMiniGame);
        Bind(h_change.btnAR, onClickAR);
        h_change.setMoveVector(new(0, 1, 0));

        go_title = panel?.Find("ScreenTitle");
        txt_title = FindBelow<Text>("ScreenTitle/BoxImage/Text");
        save = SaveData.Instance;
        flagParallel = true;
        // Fills the bars and button states before the first regular update. It reads the header,
        // h_main and save, so it must come after they are assigned.
        onUpdate();
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        if (parent.missingPacks.Count > 0) parent.offerDownload(parent.missingPacks, AssetDownloadScene.BACK_SCENE.HOME);
        if (save.isTutorialView) return;
        parent.cutMng.addCutFront(new TutorialDialog(parent, false), this);
        // Marked and saved as soon as the dialog is added, not when it closes, so later menu
        // visits skip the tutorial.
        save.isTutorialView = true;
        save.Save();
    }

    public override void onUpdate()
    {
        base.onUpdate();
        header.Update();
        if (h_main.btnGachaUp is not null) h_main.btnGachaUp.Interactable = save.canPickupUse();
        if (h_main.imgGachaUp is not null) h_main.imgGachaUp.Enabled = save.isPickup();
        if (h_main.imgMailNotif is not null) h_main.imgMailNotif.Enabled = save.mails.hasMail();
        KeepMusicPlaying();
    }

    public void setParentCut(ICut? set_parent) => parentCut = set_parent;

    /// <summary>
    /// A title of length zero hides the whole box.
    /// </summary>
    public void setTitle(string set_title)
    {
        go_title?.SetActive(set_title.Length > 0);
        if (txt_title is not null) txt_title.Value = set_title;
    }

    private static void Bind(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    private static void ClearAndBind(Button? button, Action handler)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }
}
