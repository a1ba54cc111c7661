/*
 * Drives a paged dialog whose state is one page index. The constructor binds buttons and texts,
 * then shows page 0; from then on the arrow handlers change pages through setPageText, which sets
 * the texts and the button states together so they cannot disagree.
 */
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The tutorial of the menu: the twelve pages turned by the arrows, stopping at both ends. Opened
/// with its close button disabled, it can be closed only once the last page has been shown.
/// </summary>
public sealed class TutorialDialog : MenuSceneScript.IPanelControll
{
    public const string PANEL_NAME = "TutorialDialog";

    public Button? btnClose;
    public Button? btnRight;
    public Button? btnLeft;
    public Text? txtTitle;
    public Text? txtMain;
    public Text? txtPage;
    public List<DialogPageItem> pages;
    public int current_page;

    public TutorialDialog(MenuSceneScript set_parent, bool btn_enable) : base(set_parent, false)
    {
        // Comes first, since setButton and FindBelow resolve their paths below this panel.
        setPanel(PANEL_NAME);
        panel?.SetActive(true);
        setButton(null, "WindowBackGround/ButtonGroup/DialogButtonTemplate", onClickClose);
        setButton(null, "WindowBackGround/ArrowRight", onClickRightArrow);
        setButton(null, "WindowBackGround/ArrowLeft", onClickLeftArrow);
        btnClose = FindBelow<Button>("WindowBackGround/ButtonGroup/DialogButtonTemplate");
        btnRight = FindBelow<Button>("WindowBackGround/ArrowRight");
        btnLeft = FindBelow<Button>("WindowBackGround/ArrowLeft");
        txtTitle = FindBelow<Text>("WindowBackGround/TextGroup/TitleText");
        txtMain = FindBelow<Text>("WindowBackGround/TextGroup/MainText");
        txtPage = FindBelow<Text>("WindowBackGround/PageText");
        // Set before the first page is shown: setPageText may enable the button, and the reverse
        // order would undo that for a one-page list.
        if (btnClose is not null) btnClose.Interactable = btn_enable;
        pages = DialogPageItem.Tutorial.ToList();
        setPageText(0);
    }

    public void setPageText(int no)
    {
        // The index is not checked here, so callers keep it in 0 … pages.Count − 1, as both arrow
        // handlers do by clamping.
        current_page = no;
        if (txtTitle is not null) txtTitle.Value = pages[no].title;
        if (txtMain is not null) txtMain.Value = pages[no].main_;
        if (txtPage is not null) txtPage.Value = pages[no].page + " / " + pages.Count;
        if (btnLeft is not null) btnLeft.Interactable = no > 0;
        var last = no == pages.Count - 1;
        if (btnRight is not null) btnRight.Interactable = !last;
        // Only switches the button on, so paging back from the last page leaves closing allowed.
        if (last && btnClose is not null) btnClose.Interactable = true;
    }

    public void onClickRightArrow() => setPageText(Math.Min(current_page + 1, pages.Count - 1));

    public void onClickLeftArrow() => setPageText(Math.Max(current_page - 1, 0));

    public void onClickClose()
    {
        AudioManager.getInstance().playButtonPushSE();
        setCutEnd(true);
    }
}
