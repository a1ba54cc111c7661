/*
 * Fills a menu page with buttons and routes their clicks. The constructor ties named scene buttons
 * to handlers; after that the page only reacts. A handler either puts another cut up through
 * parent.cutMng, switches page through uiArea, hands an address to the static helpers of
 * MenuSceneScript, or loads another scene. The page keeps no data of its own: the save and the web
 * addresses are looked up when a handler needs them.
 */
using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The page "その他": a scrolling list of buttons for the shop, the settings, the data transfer, the
/// coin breakdown, the web pages, the support mail, how to play, the player's name and a restart.
/// </summary>
public sealed class Cut_MMContents_Other : MenuSceneScript.Cut_MMContents_Interface
{
    public const string CUT_TITLE = "その他";
    public const string PANEL_NAME = "OtherScreen";
    public const int LogoSceneIndex = 0;
    /// <summary>
    /// The trailing slash is needed, because button names are appended to this directly.
    /// </summary>
    private const string List = "Scroll View/Viewport/Content/";

    public Cut_MMContents_Other(MenuSceneScript set_parent) : base(set_parent, false)
    {
        setMenuContents(PANEL_NAME, CUT_TITLE);
        setEnable(true);
        // A new button needs a row here whose name matches the scene object under the list; the
        // handler takes no arguments.
        var handlers = new (string Button, Action Handler)[]
        {
            ("ShopButton", onClickShop), ("SettingButton", onClickSetting), ("PassDataButton", onClickDataPass),
            ("TCCheckButton", onClickTCCheck), ("NewsButton", onClickNews), ("HelpButton", onClickHelp),
            ("TermsButton", onClickTerms), ("PrivacyPolicyButton", onClickPrivacyPolicy), ("SCTLButton", onClickSCTL),
            ("MSMButton", onClickMSM), ("ChachClearButton", onClickChace), ("MailButton", onClickMail),
            ("GameIntoroButton", onClickGameIntoro), ("ARMarkerButton", onClickARMarker), ("PlayerNameButton", onClickPlayeraName),
        };
        // "ShopButton", for example, is looked up as "Scroll View/Viewport/Content/ShopButton".
        foreach (var (button, handler) in handlers) setButton(null, List + button, handler);
        uiArea.setTitle(CUT_TITLE);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        setFrameEnable(true, true);
    }

    private SaveData save => SaveData.Instance;
    private WebPageAddresses pages => GameSettings.Current.WebPages;

    public void onClickShop() => uiArea.setPage(PAGE_LIST.SHOP_Default, true);

    public void onClickSetting()
    {
        // A new panel is built per click, so its sliders and switches start from the values saved
        // at that moment.
        parent.cutMng.InterruptCut(new Cut_Setting(parent));
        parent.sndMng.playButtonPushSE();
    }

    public void onClickDataPass()
    {
        // With WORKTYPE.Setting the panel switches the header and footer off when built and on
        // again when removed.
        parent.cutMng.InterruptCut(new Cut_PassCode(parent, Cut_PassCode.WORKTYPE.Setting));
        parent.sndMng.playButtonPushSE();
    }

    public void onClickTCCheck()
    {
        // Paid and free TC are two separate inventory items; the dialog shows both counts as they
        // stand at the click and no total.
        var inventory = save.items.inventory;
        parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("現在所持されているTCの内訳です。",
            "購入分：" + inventory.getNow(ItemName.CompTC) + "\n無料配布分：" + inventory.getNow(ItemName.FreeTC) + "\n\n※ TCは無料配布分から優先的に消費されます。"));
        parent.sndMng.playButtonPushSE();
    }

    public void onClickNews() => OpenPage(pages.News);
    public void onClickHelp() => OpenPage(pages.Help);
    public void onClickTerms() => OpenPage(pages.Terms);
    public void onClickPrivacyPolicy() => OpenPage(pages.Privacy);
    public void onClickSCTL() => OpenPage(pages.LegalCommerce);
    public void onClickMSM() => OpenPage(pages.LegalFunds);
    public void onClickARMarker() => OpenPage(pages.ArMarker);

    public void onClickChace() => GameRuntime.Running.Scenes.LoadScene(LogoSceneIndex);

    public void onClickMail()
    {
        parent.sndMng.playButtonPushSE();
        // When the mail program does not start, a dialog offers the address for copying; with no
        // address configured, only an error is logged.
        MenuSceneScript.openMailer(parent.cutMng);
    }

    public void onClickGameIntoro() => parent.cutMng.addCutFront(new TutorialDialog(parent, true), this);

    public void onClickPlayeraName()
    {
        // Display only. This is userID, whereas the support mail identifies the player by
        // uniqueID.
        parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("プレイヤー名", save.userID));
        parent.sndMng.playButtonPushSE();
    }

    /// <summary>Opens the page in the browser; where none can be started, a dialog shows its address instead.</summary>
    private void OpenPage(string url)
    {
        // The sound comes first, so the click is heard even when the address is empty and
        // openBrowser merely logs an error.
        parent.sndMng.playButtonPushSE();
        MenuSceneScript.openBrowser(parent.cutMng, url);
    }
}
