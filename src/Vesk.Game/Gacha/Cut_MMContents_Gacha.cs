using Vesk.Common.AssetManagement;
using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The gacha page: the list of gachas, the chosen gacha's information screen, and the draw: the
/// confirmation, the request "/gacha/rot/" and the hand-over of the answer to the result page.
/// Nothing is spent before the server has answered with the goods.
/// </summary>
public sealed partial class Cut_MMContents_Gacha : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "GachaScreen";
    public const string SELECT_TITLE = "ガチャ選択";

    public GachaListPanel list;
    public GachaInfoScreen info;
    public SaveData save;

    /// <summary>The draw request in flight, so that an answer without goods can fail it.</summary>
    private NetworkConnection? drawCall;

    /// <summary>Every button and artwork pack is in the cache; otherwise the download is offered and the page stays empty.</summary>
    private bool packsReady;

    public Cut_MMContents_Gacha(MenuSceneScript set_parent) : base(set_parent, false)
    {
        save = SaveData.Instance;
        setMenuContents(PANEL_NAME, "ガチャ画面");
        setEnable(true);
        uiArea.setTitle(SELECT_TITLE);
        info = new GachaInfoScreen(Required("GachaInfoPanel"), this);
        list = new GachaListPanel(Required("GachaListPanel"), info, this);
    }

    /// <summary>The packs of the running game's loader; a missing loader is an error of the scene setup.</summary>
    internal static AssetDataManager Packs =>
        AssetDataManager.Instance ?? throw new InvalidOperationException(LogError("[Cut_MMContents_Gacha]: no pack loader is running"));

    public override void onCreate()
    {
        base.onCreate();
        packsReady = parent.offerDownload(save.gachas.list.SelectMany(g => new[] { g.btnimage_path, g.bgimage_path }),
            AssetDownloadScene.BACK_SCENE.GACHA);
        if (packsReady)
            foreach (var gacha in save.gachas.list) LoadPack(gacha.btnimage_path);
        else info._parent_panel.SetActive(false);
        uiArea.header.setGachaPosition(false);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        setFrameEnable(true, true);
        if (packsReady) list.start();
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (!packsReady) return;
        if (info.updatePickupTime()) list.start();
        list.ScrollToShown();
    }

    /// <summary>The result page empties the title when it closes; the page shows its own again.</summary>
    public override void postChange()
    {
        base.postChange();
        uiArea.setTitle(SELECT_TITLE);
    }

    public override void onRemove()
    {
        uiArea.header.setGachaPosition(true);
        foreach (var gacha in save.gachas.list)
        {
            Packs.Unload(gacha.btnimage_path);
            Packs.Unload(gacha.bgimage_path);
        }
        base.onRemove();
    }

    public void onClickOneRoll(int screenIndex, bool is_free)
    {
        parent.sndMng.playButtonPushSE();
        if (is_free) Ask("消費なしで回しますか？", () => onConnectServer(screenIndex, 1, true));
        else AskToSpend(save.gachas.list[screenIndex].one.consume, () => onConnectServer(screenIndex, 1, false));
    }

    /// <summary>The ten-draw never offers the free draw.</summary>
    public void onClickTenRoll(int screenIndex)
    {
        parent.sndMng.playButtonPushSE();
        AskToSpend(save.gachas.list[screenIndex].ten.consume, () => onConnectServer(screenIndex, 10, false));
    }

    public void onConnectServer(int screenIndex, int num, bool is_free)
    {
        var gacha = save.gachas.list[screenIndex];
        var body = GachaDraw.Body(save.uniqueID, gacha.id, num, is_free, save.items.inventory.getNow(ItemName.GP));
        drawCall = NetworkConnection.Connect(parent.cutMng, this, uiArea.panel, GachaDraw.Api, body,
            res => onClickRollChechOK(res, screenIndex, num, is_free));
    }

    /// <summary>
    /// Spends the cost, shows the new state and hands the goods to the result page. An answer
    /// without readable goods is a failed call: nothing is spent and the standard dialog offers a retry.
    /// </summary>
    public void onClickRollChechOK(ResponseData res, int screenIndex, int num, bool is_free)
    {
        var goods = GachaDraw.Goods(res);
        if (goods is null || num is not (1 or 10))
        {
            FailDraw();
            return;
        }
        var gacha = save.gachas.list[screenIndex];
        if (is_free) save.freegacha = false;
        else
        {
            var cost = num == 1 ? gacha.one.consume : gacha.ten.consume;
            save.items.inventory.Use(cost.name, cost.num);
        }
        info.setID(screenIndex);
        Log.Info(GachaDraw.GetLine(goods));
        parent.cutMng.addCutFront(new Cut_GachaResult(parent, goods, GachaDraw.Rates(res), gacha), this);
        // The result covers the whole screen; the page is drawn again when it becomes current.
        panel!.SetActive(false);
    }

    public void onClickShopGoYes() => uiArea.setPage(PAGE_LIST.SHOP_GP, true);

    internal void LoadPack(string name)
    {
        if (!Packs.LoadBundle(name)) Log.Error("[Cut_MMContents_Gacha]: the pack " + name + " is not in the content cache");
    }

    private void AskToSpend(GachaData.GachaInfo.RollInfo.ConsItem cost, Action draw)
    {
        var item = ItemNames.MemberName(cost.name);
        if (save.items.inventory.canUse(cost.name, cost.num)) Ask(item + "を消費して回しますか？", draw);
        else Ask(item + "が不足しています。購入しますか？", onClickShopGoYes);
    }

    private void Ask(string question, Action yes) => parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("", question, yes, null));

    private void FailDraw()
    {
        if (drawCall is null)
        {
            Log.Error("[Cut_MMContents_Gacha]: a draw answer arrived without a draw request");
            return;
        }
        // The call had finished as a success; it stays for the standard retry-or-title dialog instead.
        drawCall.setCutEnd(false);
        drawCall.onFailed(GachaDraw.UnusableAnswerCode);
    }

    private SceneObject Required(string path) =>
        panel?.Find(path)
            ?? throw new InvalidOperationException(LogError("[Cut_MMContents_Gacha]: no " + path + " below " + (panel?.Path ?? "(no panel)")));

    private static string LogError(string message)
    {
        Log.Error(message);
        return message;
    }
}
