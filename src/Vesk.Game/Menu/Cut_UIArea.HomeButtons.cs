using Vesk.Platform;

namespace VeskProjectCode;

public sealed partial class Cut_UIArea
{
    /// <summary>Asks before starting the probability change, which spends the happiness points of the current level.</summary>
    public void onClickPowerUp()
    {
        parent.sndMng.playButtonPushSE();
        var level = save.items.inventory.getNow(ItemName.HPLevel);
        parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("ガチャの提供割合を変更します。",
            "幸せLv." + level + " に必要な分量のHPが消費されます。よろしいですか？", onClickPowerUpYes, null));
    }

    public void onClickPowerUpYes() =>
        NetworkConnection.Connect(parent.cutMng, this, parent.GameObject, "/user/activehl/", CommonBody(), onConnectSuccess);

    /// <summary>The change runs: the sound, the spent points, the notice, and the music switches at the next update.</summary>
    public void onConnectSuccess(ResponseData res)
    {
        parent.sndMng.playSE("HPLevelUp");
        save.useHPPickup();
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("ガチャの提供割合が変更されました。",
            "各ガチャの提供割合については、ガチャ画面上のガチャ詳細ボタンよりご確認いただけます。\n"), this);
        parent.sndMng.bgm?.Stop();
    }

    public void onClickHomePage()
    {
        parent.sndMng.playButtonPushSE();
        MenuSceneScript.openBrowser(parent.cutMng, GameSettings.Current.WebPages.Home);
    }

    public void onClickMailbox()
    {
        parent.sndMng.playButtonPushSE();
        parent.cutMng.InterruptCut(MenuPages.MailBox(parent));
    }

    /// <summary>Spends the lives of a match and starts it; with too few lives, offers the life shop.</summary>
    public void onClickMiniGame()
    {
        parent.sndMng.playButtonPushSE();
        var inventory = save.items.inventory;
        if (inventory.canUse(ItemName.LP, save.useMinigameLP))
        {
            inventory.Use(ItemName.LP, save.useMinigameLP);
            parent.cutMng.addCutFront(MenuPages.MiniGame(parent), this);
            return;
        }
        parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("", "LPが足りません。\nショップへ移動しますか？",
            () => setPage(PAGE_LIST.SHOP_LP, true), null));
    }

    /// <summary>Offers the marker page and the AR scene.</summary>
    public void onClickAR()
    {
        parent.sndMng.playButtonPushSE();
        var buttons = new List<VeskButton>
        {
            VeskButton.FromTemplate(ButtonTheme.No, "ARマーカーを確認",
                () => MenuSceneScript.openBrowser(parent.cutMng, GameSettings.Current.WebPages.ArMarker)),
            VeskButton.FromTemplate(ButtonTheme.Yes, "AR画面へ", () => GameRuntime.Running.Scenes.LoadScene(ArSceneIndex)),
        };
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("ARを起動します",
            "お手数ですが、端末を縦持ちにしてご利用ください。\n※ ARマーカーは以下ARマーカー確認ボタンより、印刷用データをダウンロードすることができます。", buttons), this);
    }

    public const int ArSceneIndex = 3;
}
