using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The match's start: opens a match on the server, or picks up the match that was left before its
/// reward was collected (a bout not yet played starts with her greeting, a lost one with her comment).
/// </summary>
public class Cut_MMContents_MiniGame : MinigameCut
{
    private bool started;

    public Cut_MMContents_MiniGame(MenuSceneScript set_parent) : base(set_parent, new GameInfo(), "MiniGameScreen")
    {
        setEnable(true);
    }

    public override void postChange()
    {
        base.postChange();
        if (started)
        {
            // Only a failed "/rps/create/" that ended with a notice brings this cut back: the match does not start.
            Log.Warning("[Cut_MMContents_MiniGame]: the match could not be opened; back to the menu");
            LeaveMatch();
            setCutEnd(true);
            return;
        }
        started = true;
        EnterMatch();
        var save = SaveData.Instance;
        save.isFirstMinigame = true;
        if (save.isSuspensionMiniGame()) Resume(save);
        else Post("/rps/create/", bout: false, hand: null, MatchAnswer.CheckBout, onConnectSuccessCreateApi);
    }

    public void onConnectSuccessCreateApi(ResponseData res)
    {
        MatchAnswer.TakeBout(info, res.rps!);
        var save = SaveData.Instance;
        save.plaied_Minigame = true;
        save.Save();
        Next(new Cut_MMContents_MinigameIntoro(parent, info));
    }

    private void Resume(SaveData save)
    {
        var last = save.lastrps;
        save.delSuspensionMinigame();
        if (MatchAnswer.CheckStored(last) is { } fault)
        {
            Log.Error("[Cut_MMContents_MiniGame]: the match left last time cannot be resumed: " + fault);
            LeaveMatch();
            setCutEnd(true);
            parent.cutMng.addCutBack(new MenuSceneScript.Cut_Dialog("", "前回の勝負を再開できませんでした。"), this);
            return;
        }
        MatchAnswer.TakeBout(info, last);
        if (last.user_hand == "-1")
        {
            Next(new Cut_MMContents_MinigameIntoro(parent, info));
            return;
        }
        // A played bout that was not settled: she reacts to it as if it had just been played.
        info.enemy = MatchAnswer.FromCode(last.cpu_hand);
        info.player = MatchAnswer.FromCode(last.user_hand);
        info.setResult();
        Next(new Cut_MMContents_MinigameHandResultOutoro(parent, info));
    }
}
