namespace VeskProjectCode;

public sealed partial class Cut_UIArea
{
    public void setPage(PAGE_LIST page) => setPage(page, true);

    /// <summary>
    /// Asks for a page. From a button the player state is first refreshed ("/user/login/", then
    /// "/onairbuff/get/") and the page changes when both succeeded; a failed call changes nothing.
    /// </summary>
    public void setPage(PAGE_LIST page, bool is_playse)
    {
        if (!is_playse)
        {
            changePage(page, false);
            return;
        }
        Call("/user/login/", res =>
        {
            save.ConvertLoginResponce(res);
            Call("/onairbuff/get/", buff =>
            {
                save.ConvertOnairBuff(buff);
                changePage(page, true);
            });
        });
    }

    /// <summary>Swaps the page in place: the new page goes in front of the main menu, the old one ends.</summary>
    public void changePage(PAGE_LIST page, bool is_playse)
    {
        if (is_playse) parent.sndMng.playButtonPushSE();
        if (page == currentPage) return;
        if (currentScreen is not null) parent.cutMng.getCut(currentScreen)?.setCutEnd(true);
        var next = MenuPages.Build(page, parent);
        if (parentCut is null)
        {
            Logger.View(this, "parentCut is Null!");
            return;
        }
        currentScreen = parent.cutMng.addCutFront(next, parentCut);
        currentPage = page;
    }

    /// <summary>The common two-member body of the UI area's calls.</summary>
    public static string CommonBody() => "{" + NetworkConnection.getIndispensable() + "}";

    private void Call(string api, Action<ResponseData> success) =>
        NetworkConnection.Connect(parent.cutMng, this, panel, api, CommonBody(), success);
}
