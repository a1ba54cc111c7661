/*
 * Builds the album shop page and decides when its products are fetched. The first postChange calls
 * makeButtons, which draws a button for each visible Trade shop and opens the first of them;
 * makeGoodsList then either draws the products already in the save or asks the server and draws
 * them from successAPI. The index passed between these methods is a position in save.shops.list,
 * not among the buttons, so that list must keep its order while a button or a request is waiting.
 * onRemove unloads the bundles that onCreate loaded.
 */
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>The album shop: one button per open episode on the left, that episode's points and goods on the right.</summary>
public sealed partial class Cut_EPShop : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "ShopAlbunItemScreen";
    public const string ShopButtonTemplate = "Title/Prefabs/Button_Shop_GachaList";
    public const string RowBackground = "Title/UI_sprite/s23_lineup_bg";

    /// <summary>The selection frame of one shop button and the episode pack of that shop.</summary>
    public sealed record CursolObject(SceneObject goCursol, PackName pack);

    public SceneObject? goGachaKindParent;
    public SceneObject? goGoodsParent;
    public Text? txtGachaName;
    public Text? txtEPPoint;
    public Button? btnBack;
    public List<CursolObject> goCursol = new();
    public SaveData save;
    /// <summary>
    /// Set by the first postChange before any request goes out, so it says that the lists were
    /// started, not that the server answered.
    /// </summary>
    public bool isSuccessAPI;
    private readonly SceneObject? noShopText;

    public Cut_EPShop(MenuSceneScript set_parent) : base(set_parent, false)
    {
        save = SaveData.Instance;
        setMenuContents(PANEL_NAME, "アルバムショップ");
        setEnable(true);
        goGachaKindParent = this.FindPart("GachaSelectMenu/Scroll View/Viewport/Content");
        goGoodsParent = this.FindPart("GachaItemList/Scroll View/Viewport/Content");
        txtGachaName = FindBelow<Text>("GachaItemList/EPViewer/GachaNameText");
        txtEPPoint = FindBelow<Text>("GachaItemList/EPViewer/EPNumberText");
        noShopText = this.FindPart("GachaItemList/NoShopText");
        btnBack = FindBelow<Button>("GachaSelectMenu/BackButton");
        btnBack?.OnClick.RemoveAllListeners();
        btnBack?.OnClick.AddListener(onBackClick);
    }

    private Inventory inventory => save.items.inventory;

    /// <summary>
    /// Hidden shops are included, so loading in onCreate and unloading in onRemove cover the same
    /// shops even when visible changes in between.
    /// </summary>
    private IEnumerable<ShopData_Info> AlbumShops => save.shops.list.Where(s => s.type == SHOPTYPE.Trade);

    public override void onCreate()
    {
        base.onCreate();
        foreach (var shop in AlbumShops) parent.assetMng?.LoadBundle(shop.path_buttonimage);
    }

    public override void postChange()
    {
        base.postChange();
        // Puts back a title that another shop page had moved; with no stored home position the
        // title stays where it is.
        ShopHeader.Place(uiArea, false);
        uiArea.header.setEnable(true);
        uiArea.footer.setEnable(false);
        if (isSuccessAPI) return;
        isSuccessAPI = true;
        makeButtons();
    }

    public override void onRemove()
    {
        uiArea.footer.setEnable(true);
        uiArea.header.setEnable(true);
        delGachaList();
        delGoodsList();
        foreach (var shop in AlbumShops) parent.assetMng?.Unload(shop.path_buttonimage);
        base.onRemove();
    }

    public void makeButtons()
    {
        makeGachaList();
        // The same test as in makeGachaList, so the shop opened here is one that has a button.
        // With an AR shop, a hidden Trade shop and a visible one in that order, first is 2;
        // without a match it is -1 and the notice shows.
        var first = save.shops.list.FindIndex(s => s.visible && s.type == SHOPTYPE.Trade);
        noShopText?.SetActive(first < 0);
        if (first >= 0) makeGoodsList(first);
    }

    public void makeGachaList()
    {
        delGachaList();
        // The old frames went with their buttons, and makeGoodsBuyButtons would otherwise still
        // try to switch them.
        goCursol.Clear();
        if (goGachaKindParent is null) return;
        for (var i = 0; i < save.shops.list.Count; i++)
        {
            var shop = save.shops.list[i];
            if (!shop.visible || shop.type != SHOPTYPE.Trade) continue;
            var button = GameRuntime.Running.Resources.Instantiate(ShopButtonTemplate, goGachaKindParent);
            var cursor = button?.Find("CursolControll");
            if (button is null || cursor is null)
            {
                Log.Error($"[Cut_EPShop]: {ShopButtonTemplate} cannot be built with its CursolControll");
                return;
            }
            button.LocalPosition = Vector3.Zero;
            button.LocalScale = Vector3.One;
            var image = button.GetComponent<Image>();
            if (image is not null) image.Sprite = parent.assetMng?.LoadAsset<Sprite>(shop.path_buttonimage);
            goCursol.Add(new CursolObject(cursor, shop.pack));
            cursor.SetActive(i == 0);
            // A copy for each turn: the handlers would otherwise share i and, with three shops in
            // the list, all pass 3 after the loop, which is past the end.
            var index = i;
            button.GetComponent<Button>()?.OnClick.AddListener(() => makeGoodsList(index));
        }
    }

    public void makeGoodsList(int shops_index)
    {
        var shop = save.shops.list[shops_index];
        if (shop.products.Count == 0) ConnectingItemlistAPI(shops_index);
        else makeGoodsBuyButtons(shop);
    }

    public void ConnectingItemlistAPI(int shops_index) =>
        NetworkConnection.Connect(parent.cutMng, this, panel, ShopRequests.ItemListApi, ShopRequests.ItemList(save.shops.list[shops_index]),
            res => successAPI(res, shops_index));

    public void successAPI(ResponseData res, int shops_index)
    {
        var shop = save.shops.list[shops_index];
        ShopProducts.Fill(shop, res, inventory);
        // Draws directly instead of going back through makeGoodsList, where an empty answer would
        // send the same request again.
        makeGoodsBuyButtons(shop);
    }

    public void delGachaList() => ShopPanelParts.DestroyChildren(goGachaKindParent);

    public void delGoodsList() => ShopPanelParts.DestroyChildren(goGoodsParent);

    public void onBackClick() => uiArea.setPage(PAGE_LIST.SHOP_Default, true);
}
