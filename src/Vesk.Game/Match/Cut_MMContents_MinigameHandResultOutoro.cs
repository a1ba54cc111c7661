/*
 * Walks a table in which each stage has an action and a successor. postChange runs the reaction,
 * and onUpdate runs one further step on each frame without a voice, until Decide picks the way out
 * from info.nowResult. Ways out that need the server post first and move on in the answer's
 * callback, once MatchAnswer has written the answer into the GameInfo that the next cut receives.
 */
using System.Globalization;
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Her comment on the bout, on the greeting's panel: her reaction with its pictures, then after a
/// loss her word on the streak and her question; then the decision: the result window, a new hand
/// choice, or after a loss the continue-or-collect dialog (nothing to ask after the twentieth loss).
/// </summary>
public class Cut_MMContents_MinigameHandResultOutoro : MinigameCut
{
    /// <summary>The stages by their numbers; the reaction is spoken when the cut becomes current.</summary>
    public enum Stage
    {
        Reaction = 0,
        StreakComment = 1,
        Question = 2,
        Decision = 3,
    }

    public int stage;
    public readonly Text txtTalk;
    private readonly Image imgBG;
    private readonly Image imgChara;
    private readonly SceneObject balloon;
    /// <summary>
    /// What to run in each stage, and the stage to enter afterwards. Decision leads to itself, so
    /// stepping on never reaches a key without an entry.
    /// </summary>
    private readonly Dictionary<Stage, (Action Run, Stage Next)> steps;

    public Cut_MMContents_MinigameHandResultOutoro(MenuSceneScript set_parent, GameInfo set_info)
        : base(set_parent, set_info, Cut_MMContents_MinigameIntoro.PanelName)
    {
        setEnable(true);
        stage = (int)Stage.Reaction;
        panel!.LocalPosition = Vector3.Zero;
        imgBG = Part<Image>("BG");
        imgChara = Part<Image>("Amelosan");
        txtTalk = Part<Text>("TalkBalloon/TalkText");
        balloon = PartObject("TalkBalloon");
        balloon.SetActive(false);
        steps = new()
        {
            [Stage.Reaction] = (() => Talk(Stage.Reaction), Stage.StreakComment),
            [Stage.StreakComment] = (() => Talk(Stage.StreakComment), Stage.Question),
            [Stage.Question] = (() => Talk(Stage.Question), Stage.Decision),
            [Stage.Decision] = (Decide, Stage.Decision),
        };
    }

    /// <summary>The continue dialog's text after the (<paramref name="info"/>.enemyWinCount + 1)-th loss in a row.</summary>
    public static string ContinueText(GameInfo info)
    {
        // enemyWinCount does not yet include the loss just played, so it indexes that loss's
        // reward directly: after the first loss it is 0, which gives points[0] now and points[1]
        // next. Math.Min keeps the look-ahead on the last entry once the count has reached it.
        var now = info.points[info.enemyWinCount];
        var next = info.points[Math.Min(GameInfo.MAX_COUNT - 1, info.enemyWinCount + 1)];
        return "続けてじゃんけんを行いますか？\n\n現在の報酬：HP + " + Number(now.HP) + "、GP + " + Number(now.GP)
               + "\n次負けた場合の報酬：HP + " + Number(next.HP) + "、GP + " + Number(next.GP)
               + "\n※ じゃんけんに勝ってしまった場合、報酬は最低限のものになります。";
    }

    public override void postChange()
    {
        base.postChange();
        // Becoming current again must not repeat the reaction; the first Step has already moved
        // stage on to StreakComment.
        if (stage != (int)Stage.Reaction) return;
        Step();
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        balloon.SetActive(true);
    }

    public override void onUpdate()
    {
        base.onUpdate();
        // A line that starts no voice holds nothing up: the next frame runs the following stage.
        if (VoicePlaying) return;
        Step();
    }

    public void onConnectNextGameApi() => Post("/rps/continue/", bout: true, hand: null, MatchAnswer.CheckBout, onClick_NextGame);

    public void onConnectExitGameApi()
    {
        // A loss has its reward fetched from the server first; any other result opens the window
        // with what info already holds.
        if (info.nowResult == GameInfo.RESULTTYPE.Lose) Post("/rps/reward/", bout: true, hand: null, MatchAnswer.CheckReward, onSuccessRewardApi);
        else Next(new Cut_MMContents_MinigameResult(parent, info));
    }

    public void onClick_NextGame(ResponseData res)
    {
        MatchAnswer.TakeBout(info, res.rps!);
        Next(new Cut_MMContents_MinigameIntoro(parent, info));
    }

    public void onSuccessRewardApi(ResponseData res)
    {
        // Taken into info before the window opens, because the window grants info.addGP and
        // info.addHP on its first frame.
        MatchAnswer.TakeReward(info, res.reward!);
        Next(new Cut_MMContents_MinigameResult(parent, info));
    }

    private void Step()
    {
        var (run, next) = steps[(Stage)stage];
        run();
        // Assigned after the action has run, so a stage set inside the action would be overwritten
        // here.
        stage = (int)next;
    }

    private void Talk(Stage line) => MinigameTalkbox.PlayOutoro((int)line, info, txtTalk, imgBG, imgChara);

    private void Decide()
    {
        setCutEnd(true);
        switch (info.nowResult)
        {
            case GameInfo.RESULTTYPE.Win:
                Next(new Cut_MMContents_MinigameResult(parent, info));
                break;
            case GameInfo.RESULTTYPE.Draw:
                // The animation cut sends its own draws straight to the hand choice; a draw gets
                // here when a resumed match had a drawn bout.
                Next(new Cut_MMContents_MinigameSelectHand(parent, info));
                break;
            default:
                // At the end of the streak there is nothing to choose, so the reward is collected
                // without a dialog. Otherwise the dialog's first callback opens another bout and
                // its second one collects.
                if (info.isEnd()) onConnectExitGameApi();
                else parent.cutMng.InterruptCut(new MenuSceneScript.Cut_Dialog("", ContinueText(info), onConnectNextGameApi, onConnectExitGameApi));
                break;
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
