using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The home page: the heroine on her background, who answers a tap with a line for the time of
/// day. While she talks the UI area's four groups slide away. It offers to resume an interrupted match.
/// </summary>
public sealed class Cut_MMContents_Home : MenuSceneScript.Cut_MMContents_Interface
{
    public Home_TalkScript? talk;
    public Button? btnTalk;

    public Cut_MMContents_Home(MenuSceneScript set_parent) : base(set_parent, false)
    {
        setMenuContents("HomeScreen", "メニュー画面");
        setEnable(true);
        uiArea.setTitle("");
        talk = FindBelow<Home_TalkScript>("HomeBGImage");
        btnTalk = FindBelow<Button>("HomeBGImage");
        btnTalk?.OnClick.RemoveAllListeners();
        btnTalk?.OnClick.AddListener(startTalk);
        ShowPackPicture("Background", "home_bg");
        ShowPackPicture("HomeBGImage", "home_amelo_0");
        UseMouth();
    }

    public const string HomePack = "home";
    public const string MouthController = "home_amelo_talk";

    /// <summary>Gives her picture the mouth animation of the home pack; the talk script starts and stops it.</summary>
    private void UseMouth()
    {
        var animator = FindBelow<Animator>("HomeBGImage");
        var packs = AssetDataManager.Instance;
        var controller = packs?.LoadAssetFromBundle<AnimatorController>(MouthController, HomePack);
        if (controller is null) parent.ReportMissingAsset(HomePack, "the mouth animation " + MouthController);
        if (animator is null || controller is null || packs is null) return;
        animator.Use(controller, name => packs.LoadAssetFromBundle<Sprite>(name, HomePack));
        animator.Speed = 0;
    }

    /// <summary>Puts the pack picture <paramref name="sprite"/> on the image at <paramref name="path"/>; a missing one is logged.</summary>
    private void ShowPackPicture(string path, string sprite)
    {
        var image = FindBelow<Image>(path);
        var picture = AssetDataManager.Instance?.LoadAsset<Sprite>(sprite);
        if (picture is null) parent.ReportMissingAsset(HomePack, "the picture " + sprite);
        if (image is null || picture is null) return;
        image.Sprite = picture;
        image.Color = Color.White;
    }

    public override void postChange()
    {
        base.postChange();
        setUIEnable(true);
        if (!SaveData.Instance.isSuspensionMiniGame()) return;
        parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("中断データがあります。", "中断データをロードしてゲームを再開しますか？",
            onClick_RPSContinueYes, onClick_RPSContinueNo));
    }

    public override void preChange()
    {
        uiArea.h_main.setEnable(false);
        uiArea.h_change.setEnable(false);
        base.preChange();
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (talk?.nowState == Home_TalkScript.TALKSTATE.FINISH) setUIEnable(true);
    }

    public void setUIEnable(bool enable)
    {
        uiArea.header.setEnable(enable);
        uiArea.footer.setEnable(enable);
        uiArea.h_main.setEnable(enable);
        uiArea.h_change.setEnable(enable);
    }

    /// <summary>A tap on her picture: the groups slide away and, unless she is talking, she says a line of the hour.</summary>
    public void startTalk()
    {
        setUIEnable(false);
        if (talk is null || talk.nowState != Home_TalkScript.TALKSTATE.STOP) return;
        var hour = GameRuntime.Running.Services.Clock.Now.Hour;
        // The late-night group has two lines: the draw is over the lines the group has.
        talk.startTalk(TalkData.LineFor(hour, GameRuntime.Running.Services.Random.Next(TalkData.GroupSize(hour))));
    }

    public void onClick_RPSContinueYes() => parent.cutMng.addCutFront(MenuPages.MiniGame(parent), uiArea);

    public void onClick_RPSContinueNo() => SaveData.Instance.delSuspensionMinigame();
}
