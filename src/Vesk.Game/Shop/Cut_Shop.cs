/*
 * Shows the shop index and turns a press on one of its buttons into a page change. The constructor
 * binds each button to setShopType, which maps the shop kind to a page and hands it to uiArea. The
 * header and the title take their shop position on the first frame and are put back in onRemove;
 * the two calls belong together because the title's home position is stored in the session, which
 * outlives this page.
 */
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>The shop index: one button per shop kind, each leading to its page.</summary>
public sealed class Cut_Shop : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "ShopScreen";

    // The bindings go through setButton, which leaves these empty.
    public Button? btnAR;
    public Button? btnGP;
    public Button? btnLP;
    public Button? btnHP;
    public Button? btnTrade;
    public SHOPTYPE currentType;

    public Cut_Shop(MenuSceneScript set_parent, SHOPTYPE type) : base(set_parent, false)
    {
        setMenuContents(PANEL_NAME, "ショップ一覧");
        setEnable(true);
        currentType = type;
        setButton(btnAR, "ShopTypeButtons/ShopARButton", () => setShopType(SHOPTYPE.AR));
        setButton(btnGP, "ShopTypeButtons/ShopGPButton", () => setShopType(SHOPTYPE.GP));
        setButton(btnLP, "ShopTypeButtons/ShopLPButton", () => setShopType(SHOPTYPE.LP));
        setButton(btnHP, "ShopTypeButtons/ShopHPButton", () => setShopType(SHOPTYPE.HP));
        setButton(btnTrade, "ShopTypeButtons/ShopTradeButton", () => setShopType(SHOPTYPE.Trade));
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        ShopHeader.Place(uiArea, true);
        uiArea.footer.setEnable(true);
    }

    public override void postChange()
    {
        base.postChange();
        uiArea.header.setEnable(true);
    }

    public override void onRemove()
    {
        ShopHeader.Place(uiArea, false);
        base.onRemove();
    }

    /// <summary>
    /// A kind without a page of its own falls back to SHOP_Default.
    /// </summary>
    public void setShopType(SHOPTYPE type) => uiArea.setPage(type switch
    {
        SHOPTYPE.AR => PAGE_LIST.SHOP_AR,
        SHOPTYPE.GP => PAGE_LIST.SHOP_GP,
        SHOPTYPE.LP => PAGE_LIST.SHOP_LP,
        SHOPTYPE.HP => PAGE_LIST.SHOP_HP,
        SHOPTYPE.Trade => PAGE_LIST.SHOP_Trade,
        _ => PAGE_LIST.SHOP_Default,
    }, true);
}
