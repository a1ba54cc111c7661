/*
 * Plays one janken match through the menu against the test backend: start, greeting, choice of
 * hand, a lost bout, the offer to go on, the refusal and the result page. At each stage the test
 * waits for the stage's cut to appear, then compares the request body sent, the texts on screen
 * and the match state. The order matters, since each wait relies on the press before it. Losing is
 * what pays here, so the test picks the losing hand on purpose.
 */
using VeskProjectCode;
using H = VeskProjectCode.GameInfo.HANDTYPE;
using R = VeskProjectCode.GameInfo.RESULTTYPE;

namespace Vesk.Game.Tests.Match;

/// <summary>Matches against the seeded server, played through the menu as the player would.</summary>
[Collection(MatchCollection.Name)]
public sealed class MatchFlowTests(MatchBackend backend)
{
    /// <summary>
    /// Gives the lines first to last, both included, with the number padded to three digits: 1 to 3
    /// reads jk_s001, jk_s002 and jk_s003.
    /// </summary>
    private static string[] Texts(int first, int last) => Enumerable.Range(first, last - first + 1).Select(n => MatchLines.Text($"jk_s{n:000}")).ToArray();

    [Fact]
    public void A_lost_bout_offers_to_go_on_and_stopping_collects_the_reward_of_one_loss()
    {
        using var m = new MatchGame(backend, now: DateTime.Today.AddHours(9).AddMinutes(59));
        var userid = m.Menu.Save.uniqueID;
        m.StartMatch();
        m.WaitFor<Cut_MMContents_MinigameIntoro>();
        Assert.False(m.Menu.UIArea.header.enable || m.Menu.UIArea.footer.enable || m.Menu.UIArea.h_main.enable || m.Menu.UIArea.h_change.enable);
        // Single also proves that the request went out only once. With two dollar signs, single
        // braces are JSON and double ones insert a value.
        Assert.Equal($$"""{"os_type":"1","app_version":"1.0.8","userid":"{{userid}}"}""", m.Bodies("/rps/create/").Single());
        // 9:59 on the first greeting of the page: a morning line.
        m.WaitUntil(() => m.Text(MatchGame.Greeting + "TalkBalloon/TalkText").Length > 0, "the greeting");
        Assert.Contains(m.Text(MatchGame.Greeting + "TalkBalloon/TalkText"), Texts(1, 3));
        Assert.False(m.Menu.Save.isFirstMinigame);

        var choice = m.WaitFor<Cut_MMContents_MinigameSelectHand>();
        // The declared hand picks the line: an id of 1 gives jk_s037.
        Assert.Equal(MatchLines.Text($"jk_s{36 + m.Info.declaration_id:000}"), m.Text(MatchGame.Greeting + "TalkBalloon/TalkText"));
        Assert.Equal("9", m.Text(MatchGame.HandChoice + "TimerImage/TextTime"));
        // Kept because the play and the reward requests must both name this same bout in their
        // datetime member.
        var bout = m.Info.rpsID;
        var losing = m.Losing;
        m.Pick(losing);
        m.WaitFor<Cut_MMContents_MinigameHandResultAnimation>();
        Assert.Equal($$"""{"os_type":"1","app_version":"1.0.8","userid":"{{userid}}","datetime":"{{bout}}","user_hand":"{{MatchAnswer.ToCode(losing)}}"}""",
            m.Bodies("/rps/play/").Single());
        Assert.All(choice.buttons, b => Assert.False(b.Interactable));
        Assert.Equal((losing, R.Lose, 0), (m.Info.player, m.Info.nowResult, m.Info.enemyWinCount));
        m.Menu.Game.Step();
        Assert.Contains(m.Text(MatchGame.HandResult + "TalkBalloon/TalkText"), Texts(73, 75));

        m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog");
        Assert.Equal(["Cut_Dialog"], m.Menu.CutNames.Take(1));
        Assert.Equal("続けてじゃんけんを行いますか？\n\n現在の報酬：HP + 5、GP + 10\n次負けた場合の報酬：HP + 10、GP + 20\n※ じゃんけんに勝ってしまった場合、報酬は最低限のものになります。", m.Menu.DialogMessage);
        Assert.Equal(["いいえ", "はい"], m.Menu.DialogButtons);
        // Read before the refusal, because collecting the reward adds the 10 GP that the result
        // page shows.
        var gp = m.Menu.Save.items.inventory.getNow(ItemName.GP);
        m.Menu.Press("いいえ");
        m.WaitFor<Cut_MMContents_MinigameResult>();
        Assert.Equal($$"""{"os_type":"1","app_version":"1.0.8","userid":"{{userid}}","datetime":"{{bout}}"}""", m.Bodies("/rps/reward/").Single());
        m.Menu.Game.Step(90);
        Assert.Equal(("0", "1", "5", "10"), (m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/Ten"), m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/One"),
            m.Text(MatchGame.Result + "ContentsGroup/WinHPText/Text"), m.Text(MatchGame.Result + "ContentsGroup/WinGPText/Text")));
        Assert.Equal(gp + 10, m.Menu.Save.items.inventory.getNow(ItemName.GP));

        m.Menu.Tap(MatchGame.Result + "ButtonGroup/CloseButton");
        m.WaitUntil(() => m.Menu.CutNames.SequenceEqual(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"]), "the menu at rest");
        m.Menu.Settle();
        Assert.True(m.Menu.UIArea.header.enable && m.Menu.UIArea.footer.enable && m.Menu.UIArea.h_main.enable && m.Menu.UIArea.h_change.enable);
        m.Menu.AssertNoErrors();
    }
}
