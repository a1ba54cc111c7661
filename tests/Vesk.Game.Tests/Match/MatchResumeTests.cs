/*
 * Leaves a match at a chosen point, starts the game again on the same device and follows what
 * becomes of the stored bout. LeaveAMatch plays and closes the first game and hands over its
 * device, and StartAgainAndResume boots a second game from it and accepts the offer. Where the
 * match picks up depends on the bout: a played one goes to her reaction, an unplayed one to a
 * greeting and the hand choice.
 */
using Vesk.Game.Tests.Startup;
using VeskProjectCode;
using R = VeskProjectCode.GameInfo.RESULTTYPE;

namespace Vesk.Game.Tests.Match;

/// <summary>A match left before its reward was collected is offered again at the next start, without a life.</summary>
public sealed class MatchResumeTests(MatchBackend backend) : IClassFixture<MatchBackend>
{
    /// <summary>Plays the first match up to <paramref name="leave"/> and closes the game there; returns the device.</summary>
    private TestDevice LeaveAMatch(Action<MatchGame> leave)
    {
        using var first = new MatchGame(backend);
        first.StartMatch();
        leave(first);
        // The device is taken out before the using statement disposes of the first game, so its
        // saved data can serve the second. The caller then owns it.
        return first.Menu.KeepDevice();
    }

    private static MatchGame StartAgainAndResume(MatchBackend backend, TestDevice device)
    {
        var again = new MatchGame(backend, device);
        // The offer rests on a request made during start-up, so it must already be in the call
        // list here.
        Assert.Contains("/rps/last/", again.Menu.ApiCalls);
        Assert.Equal(("中断データがあります。", "中断データをロードしてゲームを再開しますか？"), (again.Menu.DialogTitle, again.Menu.DialogMessage));
        again.Menu.Road.Press("はい");
        return again;
    }

    [Fact]
    public void A_match_left_at_the_continue_dialog_resumes_with_her_comment_on_the_stored_bout()
    {
        GameInfo? left = null;
        using var device = LeaveAMatch(m =>
        {
            m.PickLosing();
            m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog");
            // The state object is kept from the first game, to be compared field by field with
            // what the second one restores.
            left = m.Info;
        });
        using var again = StartAgainAndResume(backend, device);
        var lives = again.Menu.Save.items.inventory.getNow(ItemName.LP);
        again.WaitFor<Cut_MMContents_MinigameHandResultOutoro>();
        Assert.Equal((left!.enemy, left.player, R.Lose, left.rpsID, 0),
            (again.Info.enemy, again.Info.player, again.Info.nowResult, again.Info.rpsID, again.Info.enemyWinCount));
        Assert.DoesNotContain("/rps/create/", again.Menu.ApiCalls);
        // Resuming clears the suspended mark in the save as soon as the match is running again.
        Assert.False(again.Menu.Save.isSuspensionMiniGame());
        again.WaitUntil(() => again.Menu.Dialog is not null, "the continue dialog");
        Assert.Contains("現在の報酬：HP + 5、GP + 10", again.Menu.DialogMessage);
        Assert.Equal(lives, again.Menu.Save.items.inventory.getNow(ItemName.LP));

        again.Menu.Press("いいえ");
        var result = again.WaitFor<Cut_MMContents_MinigameResult>();
        // The reward is claimed under the bout id from before the restart.
        Assert.EndsWith($"\"datetime\":\"{left.rpsID}\"}}", again.Bodies("/rps/reward/").Single());
        again.Menu.Game.StepUntil(() => result.frame == 81);
        Assert.Equal("1", again.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/One"));
        again.Menu.AssertNoErrors();
    }

    [Fact]
    public void A_match_left_before_the_hand_was_picked_resumes_with_a_greeting_and_plays_the_stored_bout()
    {
        var bout = "";
        using var device = LeaveAMatch(m =>
        {
            m.WaitFor<Cut_MMContents_MinigameSelectHand>();
            bout = m.Info.rpsID;
        });
        using var again = StartAgainAndResume(backend, device);
        again.WaitFor<Cut_MMContents_MinigameIntoro>();
        Assert.DoesNotContain("/rps/create/", again.Menu.ApiCalls);
        again.PickLosing();
        again.WaitUntil(() => again.Menu.Dialog is not null, "the continue dialog");
        // The hand is played against the stored id and no create request is made, so this is still
        // the same bout.
        Assert.Contains($"\"datetime\":\"{bout}\"", again.Bodies("/rps/play/").Single());
        Assert.Equal(R.Lose, again.Info.nowResult);
        again.Menu.AssertNoErrors();
    }

    [Fact]
    public void Declining_the_resume_forgets_the_left_match_and_the_next_match_is_a_new_one()
    {
        using var device = LeaveAMatch(m => m.WaitFor<Cut_MMContents_MinigameSelectHand>());
        using var again = new MatchGame(backend, device);
        again.Menu.Press("いいえ");
        Assert.False(again.Menu.Save.isSuspensionMiniGame());
        Assert.Equal(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], again.Menu.CutNames);
        again.StartMatch();
        again.WaitFor<Cut_MMContents_MinigameSelectHand>();
        // This call list belongs to the second game, so its single create request is that of the
        // new match.
        Assert.Single(again.Bodies("/rps/create/"));
        again.Menu.AssertNoErrors();
    }
}
