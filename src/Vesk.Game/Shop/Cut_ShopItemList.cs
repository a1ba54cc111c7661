/*
 * Shows the products of one shop kind and decides which rows can be pressed. Each postChange runs
 * Initialize, which asks the server when the shop exists but has no products and no request was
 * made yet, and otherwise builds the rows from the save; the answer comes back through successAPI
 * to the same makeItemButtons. makeItemList only appends, so deleteList has to run before it. A
 * row's click leads to onClickCheckCost, which checks costs and limits against the inventory of
 * that moment.
 */
using System.Globalization;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>The list page of one shop kind: a row per product, the cost and holding-limit checks, the confirmation and the exchange.</summary>
public sealed partial class Cut_ShopItemList : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "ShopItemListScreen";

    /// <summary>
    /// Trade has no entry: a kind missing here keeps the general title, an empty help text and the
    /// row template's own background.
    /// </summary>
    private static readonly Dictionary<SHOPTYPE, (string Title, string Background, string Help)> Kinds = new()
    {
        [SHOPTYPE.AR] = ("ARショップ", "Title/UI_sprite/s22_lineup_bg", "アメロコイン(TC)をARに必要なARパッケージに交換できます。"),
        [SHOPTYPE.GP] = ("GPショップ", "Title/UI_sprite/s20_lineup_bg", "アメロコイン(TC)をガチャに必要なガチャポイント(GP)に交換できます。"),
        [SHOPTYPE.LP] = ("LPショップ", "Title/UI_sprite/s21_lineup_bg", "アメロコイン(TC)をアメロさんとの勝負に必要なライフ(LP)に交換できます。"),
        [SHOPTYPE.HP] = ("HPショップ", "Title/UI_sprite/s26_lineup_bg", "アメロコイン(TC)を幸せLvの上昇に必要な幸せポイント(HP)に交換できます。"),
    };

    public SHOPTYPE currentType;
    public SceneObject? buttons_parent;
    public Button? btnBack;
    public Text? txtHelp;
    public SaveData save;
    private readonly SceneObject? emptyText;
    // A page asks for its products once: an empty or refused answer must not be asked for again each time the page becomes current.
    private bool listRequested;

    public Cut_ShopItemList(MenuSceneScript set_parent, SHOPTYPE type) : base(set_parent, false)
    {
        save = SaveData.Instance;
        setMenuContents(PANEL_NAME, "商品一覧");
        setEnable(true);
        if (Kinds.TryGetValue(type, out var kind)) setTitle(kind.Title);
        setButton(btnBack, "BackButton", () => uiArea.setPage(PAGE_LIST.SHOP_Default, true));
        buttons_parent = this.FindPart("Scroll View/Viewport/Content");
        emptyText = this.FindPart("EmptyText");
        txtHelp = FindBelow<Text>("HelpText");
        currentType = type;
    }

    private Inventory inventory => save.items.inventory;

    public override void postChange()
    {
        base.postChange();
        if (panel is not null) panel.LocalPosition = System.Numerics.Vector3.Zero;
        uiArea.footer.setEnable(false);
        // Moves the title only once: a further call finds the home position already stored and
        // leaves the title alone.
        ShopHeader.Place(uiArea, true);
        Initialize();
    }

    public override void onRemove()
    {
        deleteList();
        ShopHeader.Place(uiArea, false);
        uiArea.footer.setEnable(true);
        base.onRemove();
    }

    public void Initialize()
    {
        var i = convertShopsIndex(currentType);
        // The notice stays hidden while an answer is pending; makeItemList decides it again from
        // the products it finds.
        emptyText?.SetActive(false);
        if (i >= 0 && save.shops.list[i].products.Count == 0 && !listRequested) ConnectingItemlistAPI(i);
        else makeItemButtons();
    }

    /// <summary>
    /// Gives the first shop of the kind, hidden or not, or -1 without one; Initialize tests for
    /// that before it indexes the list.
    /// </summary>
    public int convertShopsIndex(SHOPTYPE type) => save.shops.list.FindIndex(s => s.type == type);

    public void makeItemButtons()
    {
        deleteList();
        makeItemList(currentType);
    }

    public void deleteList() => ShopPanelParts.DestroyChildren(buttons_parent);

    public void ConnectingItemlistAPI(int shops_index)
    {
        // Set before the call, so a postChange during the wait draws what is there instead of
        // asking twice.
        listRequested = true;
        var shop = save.shops.list[shops_index];
        NetworkConnection.Connect(parent.cutMng, this, panel, ShopRequests.ItemListApi, ShopRequests.ItemList(shop),
            res => successAPI(res, shops_index));
    }

    public void successAPI(ResponseData res, int shops_index)
    {
        ShopProducts.Fill(save.shops.list[shops_index], res, inventory);
        makeItemButtons();
    }

    public void makeItemList(SHOPTYPE type)
    {
        var kind = Kinds.GetValueOrDefault(type);
        if (txtHelp is not null) txtHelp.Value = kind.Help ?? "";
        // A missing shop counts as one without products. The rows below read add[0] and cns[0], so
        // both lists must have an entry.
        var products = save.shops.getPointer(type)?.products.Where(p => p.type == type && p.isVisible && p.add.Count > 0
            && p.cns.Count > 0).ToList() ?? [];
        emptyText?.SetActive(products.Count == 0);
        if (buttons_parent is null) return;
        foreach (var product in products)
        {
            var row = ShopItemRow.Create(buttons_parent);
            if (row is null) return;
            row.OnClick(() => onClickCheckCost(product));
            var payable = ShopRules.FirstShortage(inventory, product.cns) is null;
            row.SetMark(false);
            var gives = save.items.stats.getItemStats(product.add[0].name);
            var available = payable;
            // For an AR item the verdict of ArRow replaces the plain cost check, and it also says
            // whether the mark appears; other rows go by the cost alone and show no mark.
            if (gives.type == ItemType.AR)
            {
                (available, var owned) = ShopRules.ArRow(inventory, gives.name);
                row.SetMark(owned);
            }
            row.button.Interactable = available;
            row.SetThumbnail(parent.assetMng, gives.thumbnail);
            if (kind.Background is not null) row.SetBackground(kind.Background);
            row.SetTexts(product.title_text, product.main_text, ViewName(product.cns[0].name) + "：" + Decimal(product.cns[0].num));
        }
    }

    private static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
