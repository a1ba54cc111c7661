/*
 * Books the reward in the player's inventory at once and afterwards only animates it. onFirstFrame
 * adds info.addGP and info.addHP and starts the bar, while onUpdate raises the shown numbers from
 * 0 towards the same amounts without touching the holdings. The close button just marks the cut as
 * ended; the match is left in onRemove.
 */
using System.Globalization;
using System.Numerics;
using Strata;
using Strata.Calculate;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The result window: grants the rewards, shows the losses in a row and counts the HP and GP up over
/// frames 31 to 80 while the HP bar grows. Closing it ends the match and gives the menu back.
/// </summary>
public class Cut_MMContents_MinigameResult : MinigameCut
{
    public const string PanelName = "MiniGameResult";
    public const int START_FRAME = 30;
    public const int LAST_FRAME = 50;
    public const int BAR_FRAMES = 60;
    private const string Contents = "WindowBackGround/ContentsGroup/";

    public int frame;
    public int startNowHP;
    public readonly Text txtOne;
    public readonly Text txtTen;
    public readonly Text txtHP;
    public readonly Text txtGP;
    public readonly Text txtBar;
    public readonly MoveGameObject bar;

    public Cut_MMContents_MinigameResult(MenuSceneScript set_parent, GameInfo set_info) : base(set_parent, set_info, PanelName)
    {
        setEnable(true);
        setButton(null, "WindowBackGround/ButtonGroup/CloseButton", onClickCloseButton);
        txtOne = Part<Text>(Contents + "ScoreBoard/LoseText/One");
        txtTen = Part<Text>(Contents + "ScoreBoard/LoseText/Ten");
        txtHP = Part<Text>(Contents + "WinHPText/Text");
        txtGP = Part<Text>(Contents + "WinGPText/Text");
        txtBar = Part<Text>(Contents + "WinHPBar/Text");
        bar = Part<MoveGameObject>(Contents + "WinHPBar/HPProgressBar/Bar");
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        var inventory = SaveData.Instance.items.inventory;
        // HP still missing to the maximum, read before the reward is added. onUpdate subtracts the
        // growing reward from it, so reading it after Add would count the reward twice.
        startNowHP = inventory.getMax(ItemName.HP) - inventory.getNow(ItemName.HP);
        inventory.Add(ItemName.GP, info.addGP);
        inventory.Add(ItemName.HP, info.addHP);
        // enemyWinCount leaves out the bout just lost, so a result other than a win adds one: 2
        // earlier losses show as 3. The digits are split below, so 12 gives "2" in One and "1" in
        // Ten.
        var losses = info.enemyWinCount + (info.nowResult == GameInfo.RESULTTYPE.Win ? 0 : 1);
        txtOne.Value = Number(losses % 10);
        txtTen.Value = Number(losses / 10);
        txtHP.Value = "0";
        txtGP.Value = "0";
        txtBar.Value = "幸せLv.5まであと、" + Number(startNowHP);
        // Comes after Add, so the bar grows to the HP that includes the reward.
        bar.Move(ChangeType.Scale, new Vector3(inventory.getNow(ItemName.HP), 1, 1), BAR_FRAMES, 0, null, null);
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (frame > START_FRAME && frame <= START_FRAME + LAST_FRAME)
        {
            // Frame 31 is step 1 of 50 and frame 80 is step 50; the counter then stops at 81.
            var e = CalcFrameNum.EaseOutCirc(frame - START_FRAME, LAST_FRAME);
            var hp = (int)(info.addHP * e);
            txtHP.Value = Number(hp);
            txtGP.Value = Number((int)(info.addGP * e));
            // A reward larger than the missing HP shows 0 rather than a negative rest.
            txtBar.Value = "幸せLv.5 まであと " + Number(Math.Max(startNowHP - hp, 0));
        }
        if (frame <= START_FRAME + LAST_FRAME) frame++;
    }

    public void onClickCloseButton()
    {
        AudioManager.getInstance().playButtonPushSE();
        setCutEnd(true);
    }

    public override void onRemove()
    {
        LeaveMatch();
        base.onRemove();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
