/*
 * Shows the tutorial pages in a panel and wraps round at both ends. The arrow buttons and the
 * frame counter in onUpdate turn pages through the same handlers, so each turn restarts the count.
 * The dialog has no end of its own: the pages cycle until Close is called.
 */
using Strata.Cut;
using Vesk.Platform.UI;

namespace VeskProjectCode;

public partial class TitleSceneScript
{
    /// <summary>The tutorial shown during the download: it runs beside the download and turns its pages by itself every 601 frames.</summary>
    public class TitleScene_TutorialDialog : MenuSceneScript.IPanelControll2
    {
        public const int MAX_FRAME = 600;

        public Text? txtTitle;
        public Text? txtMain;
        public Text? txtPage;
        public List<DialogPageItem> pages;
        public int current_page;
        public int now_frame;

        public TitleScene_TutorialDialog(CutManager cutmng) : base(cutmng, false)
        {
            setPanel("TutorialDialog");
            panel?.SetActive(true);
            flagParallel = true;
            setButton(null, "WindowBackGround/ArrowRight", onClickRightArrow);
            setButton(null, "WindowBackGround/ArrowLeft", onClickLeftArrow);
            txtTitle = FindBelow<Text>("WindowBackGround/TextGroup/TitleText");
            txtMain = FindBelow<Text>("WindowBackGround/TextGroup/MainText");
            txtPage = FindBelow<Text>("WindowBackGround/PageText");
            pages = DialogPageItem.Tutorial.ToList();
            now_frame = 0;
            // Needs pages and the text fields assigned above; an empty page list would throw here.
            setPageText(0);
        }

        /// <summary>
        /// The index must lie within 0 to pages.Count - 1; both arrow handlers ensure it with the
        /// modulo.
        /// </summary>
        public void setPageText(int no)
        {
            current_page = no;
            if (txtTitle is not null) txtTitle.Value = pages[no].title;
            if (txtMain is not null) txtMain.Value = pages[no].main_;
            if (txtPage is not null) txtPage.Value = pages[no].page + " / " + pages.Count;
        }

        public override void onUpdate()
        {
            base.onUpdate();
            now_frame++;
            if (now_frame > MAX_FRAME) onClickRightArrow();
        }

        public void onClickRightArrow()
        {
            setPageText((current_page + 1) % pages.Count);
            resetFrame();
        }

        public void onClickLeftArrow()
        {
            // Adding Count first keeps the result from going negative: with 4 pages, page 0 gives
            // (0 + 4 - 1) % 4 = 3.
            setPageText((current_page + pages.Count - 1) % pages.Count);
            resetFrame();
        }

        public void resetFrame() => now_frame = 0;

        public void Close() => setCutEnd(true);
    }
}
