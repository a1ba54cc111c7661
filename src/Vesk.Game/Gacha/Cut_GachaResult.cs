using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.Audio;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The result page of one draw. It adds the goods to the inventory at once, queues the roll and
/// one reveal per goods in front of itself, and at the end shows the goods as icons that pop in
/// one after another. The skip button (or Esc) removes the roll and the reveals still queued.
/// </summary>
public sealed class Cut_GachaResult : MenuSceneScript.Cut_MMContents_Interface
{
    public const string PANEL_NAME = "GachaResultScreen";
    public const string MUSIC = "bgm_003";
    public const int ICON_INTERVAL = 7;

    public List<ItemThumnail> getIDs = new();
    public List<ICut> cutSingle = new();
    public List<int> rotRates;
    public SceneObject listContents;
    public Button btnSkip;
    public Button btnBack;
    public bool addSingleEffect;

    /// <summary>The list's backdrop, not drawn while the roll and the reveals cover it.</summary>
    private readonly SceneObject backdrop;

    public Cut_GachaResult(MenuSceneScript set_script, IReadOnlyList<ItemName> IDs, List<int> Rates,
        GachaData.GachaInfo gInfo) : base(set_script, false)
    {
        setMenuContents(PANEL_NAME, "再生");
        setEnable(true);
        listContents = panel?.Find("GotItemList") ?? throw new InvalidOperationException(Logged("[Cut_GachaResult]: no GotItemList"));
        backdrop = panel.Find("Backdrop") ?? throw new InvalidOperationException(Logged("[Cut_GachaResult]: no Backdrop"));
        btnSkip = FindBelow<Button>("SkipButton") ?? throw new InvalidOperationException("no SkipButton");
        btnBack = FindBelow<Button>("BackButton") ?? throw new InvalidOperationException("no BackButton");
        setButton(null, "SkipButton", onClickSkip);
        setButton(null, "BackButton", onBackButton);

        GachaResultLayout.Apply(panel.Find("ListWindow") ?? throw new InvalidOperationException(Logged("[Cut_GachaResult]: no ListWindow")),
            listContents, btnBack.GameObject, IDs.Count);
        var inventory = SaveData.Instance.items.inventory;
        foreach (var goods in IDs)
        {
            getIDs.Add(new ItemThumnail(listContents, goods));
            inventory.AddGachaGoods(goods, gInfo.pack, 1);
        }
        rotRates = Rates;
        if (Cut_MMContents_Gacha.Packs.LoadAsset<AudioClip>(MUSIC) is { } music) parent.sndMng.playBGM(music);
        else Log.Error("[Cut_GachaResult]: the music " + MUSIC + " is in no loaded pack");
    }

    public override void postChange()
    {
        base.postChange();
        if (!addSingleEffect)
        {
            var roll = new Cut_GachaResultIntoro(parent, getIDs, rotRates) { skipKey = onClickSkip };
            cutSingle.Add(roll);
            parent.cutMng.addCutFront(roll, this);
            foreach (var icon in getIDs)
            {
                var reveal = new Cut_GachaSingleEffect(parent, icon) { skipKey = onClickSkip };
                cutSingle.Add(reveal);
                parent.cutMng.addCutFront(reveal, this);
            }
            addSingleEffect = true;
            // Covered, the back button must not take Esc either: Esc skips the roll and the reveals.
            backdrop.SetActive(false);
            btnBack.GameObject.SetActive(false);
        }
        else ShowList();
        setFrameEnable(false, false);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        for (var i = 0; i < getIDs.Count; i++) getIDs[i].setAction(i * ICON_INTERVAL);
        setTitle("ガチャ結果");
    }

    public void onClickSkip()
    {
        parent.sndMng.playButtonPushSE();
        foreach (var cut in cutSingle) parent.cutMng.removeCut(cut);
        addSingleEffect = true;
        ShowList();
    }

    public void onBackButton()
    {
        parent.sndMng.playButtonPushSE();
        setCutEnd(true);
    }

    public override void onRemove()
    {
        parent.sndMng.bgm?.Stop();
        resetList();
        setFrameEnable(true, true);
        setTitle("");
        base.onRemove();
    }

    public void resetList()
    {
        getIDs.Clear();
        foreach (var icon in listContents.Children.ToArray()) icon.Destroy();
    }

    private void ShowList()
    {
        btnSkip.GameObject.SetActive(false);
        backdrop.SetActive(true);
        btnBack.GameObject.SetActive(true);
    }

    private static string Logged(string message)
    {
        Log.Error(message);
        return message;
    }
}
