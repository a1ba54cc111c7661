/*
 * Plays whole matches through the menu and checks screens, requests, sounds and inventory
 * together. Each test builds its own MatchGame on the class's shared backend, where she throws the
 * hand she announced, so a test can choose to win, lose or draw. A bout runs from greeting to hand
 * choice, hand result and her reaction, then to the continue dialog or the result window. WaitFor
 * and WaitUntil step the game to such a point, and exact frame steps then pin down animations and
 * the count-up.
 */
using Vesk.Platform;
using VeskProjectCode;
using H = VeskProjectCode.GameInfo.HANDTYPE;
using R = VeskProjectCode.GameInfo.RESULTTYPE;

namespace Vesk.Game.Tests.Match;

/// <summary>Matches against the seeded server, played through the menu as the player would.</summary>
public sealed class MatchFlowTests(MatchBackend backend) : IClassFixture<MatchBackend>
{
    /// <summary>
    /// Both ends are included, so Texts(73, 75) yields the lines jk_s073, jk_s074 and jk_s075.
    /// Tests use such a range where one of several lines may be spoken.
    /// </summary>
    private static string[] Texts(int first, int last) => Enumerable.Range(first, last - first + 1)
        .Select(n => MatchLines.Text($"jk_s{n:000}")).ToArray();

    [Fact]
    public void A_lost_bout_offers_to_go_on_and_stopping_collects_the_reward_of_one_loss()
    {
        // The clock is set one minute before ten because the choice of greeting depends on the
        // time of day.
        using var m = new MatchGame(backend, now: DateTime.Today.AddHours(9).AddMinutes(59));
        var userid = m.Menu.Save.uniqueID;
        m.StartMatch();
        m.WaitFor<Cut_MMContents_MinigameIntoro>();
        // The four menu areas must all be off during the match; the end of the test checks that
        // all four are back.
        Assert.False(m.Menu.UIArea.header.enable || m.Menu.UIArea.footer.enable || m.Menu.UIArea.h_main.enable || m.Menu.UIArea.h_change.enable);
        Assert.True(VoicePackLoaded(m));
        Assert.Equal("bgm_004", m.Menu.Driver.sndMng.bgm!.Clip!.Name);
        Assert.Equal($$"""{"os_type":"1","app_version":"1.0.8","userid":"{{userid}}"}""", m.Bodies("/rps/create/").Single());
        // 9:59 on the first greeting of the page: a morning line.
        m.WaitUntil(() => m.Text(MatchGame.Greeting + "TalkBalloon/TalkText").Length > 0, "the greeting");
        Assert.Contains(m.Text(MatchGame.Greeting + "TalkBalloon/TalkText"), Texts(1, 3));
        Assert.False(m.Menu.Save.isFirstMinigame);

        var choice = m.WaitFor<Cut_MMContents_MinigameSelectHand>();
        // The announcement's line follows from its id: ids 1, 2 and 3 give jk_s037, jk_s038 and
        // jk_s039.
        Assert.Equal(MatchLines.Text($"jk_s{36 + m.Info.declaration_id:000}"), m.Text(MatchGame.Greeting + "TalkBalloon/TalkText"));
        Assert.Equal("9", m.Text(MatchGame.HandChoice + "TimerImage/TextTime"));
        // The bout id and the losing hand are read before the pick, so the later requests are
        // compared with what was on offer when the player chose. The same id must appear in both
        // the play and the reward request.
        var bout = m.Info.rpsID;
        var losing = m.Losing;
        m.Pick(losing);
        m.WaitFor<Cut_MMContents_MinigameHandResultAnimation>();
        Assert.Equal(
            $$"""{"os_type":"1","app_version":"1.0.8","userid":"{{userid}}","datetime":"{{bout}}","user_hand":"{{MatchAnswer.ToCode(losing)}}"}""",
            m.Bodies("/rps/play/").Single());
        // Once a hand is sent, all the choice buttons are locked, so a second tap cannot send
        // another hand for the same bout.
        Assert.All(choice.buttons, b => Assert.False(b.Interactable));
        // After one loss enemyWinCount is still 0. It serves as an index into the reward table,
        // where row 0 holds the reward for a single loss.
        Assert.Equal((losing, R.Lose, 0), (m.Info.player, m.Info.nowResult, m.Info.enemyWinCount));
        m.Menu.Game.Step();
        var call = m.Text(MatchGame.HandResult + "TalkBalloon/TalkText");
        Assert.Contains(call, Texts(73, 75));
        // The animation of the call she spoke plays on her picture, pose by pose, and leaves when it ends.
        var figure = m.Menu.Find(MatchGame.HandResult + "AnimPlayer/AnimatorComponent")!;
        var animator = figure.GetComponent<Vesk.Platform.Animation.Animator>()!;
        // The animator's state is named after the voice line, so looking up the state as a line
        // key must give the very text in the balloon.
        Assert.Equal(call, MatchLines.Text(animator.CurrentState()!));
        m.Menu.Game.Step(2);
        Assert.StartsWith("Title/Animation/minigame_sprites/call_", figure.GetComponent<Vesk.Platform.UI.Image>()!.Sprite!.Name);
        var ends = Cut_MMContents_MinigameHandResultAnimation.CallFrames[animator.CurrentState()!];
        // The two frames stepped just above count towards the animation's length, so ends - 2 more
        // complete it.
        m.Menu.Game.Step(ends - 2);
        Assert.False(m.Menu.IsShown(MatchGame.HandResult + "AnimPlayer"));
        Assert.False(m.Menu.IsShown(MatchGame.HandResult + "TalkBalloon"));
        Assert.True(m.Menu.IsShown(MatchGame.HandResult + "PlayerHand"));

        m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog");
        Assert.Equal(["Cut_Dialog"], m.Menu.CutNames.Take(1));
        // Both amounts come from neighbouring rows of the reward table: row 0 gives 5 HP and 10 GP
        // for this loss, row 1 gives 10 and 20 for the next.
        Assert.Equal("続けてじゃんけんを行いますか？\n\n現在の報酬：HP + 5、GP + 10\n次負けた場合の報酬：HP + 10、GP + 20\n※ じゃんけんに勝ってしまった場合、報酬は最低限のものになります。", m.Menu.DialogMessage);
        Assert.Equal(["いいえ", "はい"], m.Menu.DialogButtons);
        // GP is read before the answer to the dialog, so the later check measures just what this
        // match paid out.
        var gp = m.Menu.Save.items.inventory.getNow(ItemName.GP);
        m.Menu.Press("いいえ");
        m.WaitFor<Cut_MMContents_MinigameResult>();
        Assert.Equal($$"""{"os_type":"1","app_version":"1.0.8","userid":"{{userid}}","datetime":"{{bout}}"}""", m.Bodies("/rps/reward/").Single());
        // Ninety frames take the window past its count-up, which ends at frame 81, so the final
        // amounts are on show.
        m.Menu.Game.Step(90);
        // The score board has one text per digit, so a single loss reads as "0" and "1".
        Assert.Equal(("0", "1", "5", "10"),
            (m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/Ten"), m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/One"),
            m.Text(MatchGame.Result + "ContentsGroup/WinHPText/Text"), m.Text(MatchGame.Result + "ContentsGroup/WinGPText/Text")));
        Assert.Equal(gp + 10, m.Menu.Save.items.inventory.getNow(ItemName.GP));

        m.Menu.Tap(MatchGame.Result + "ButtonGroup/CloseButton");
        // The cut list starts with the topmost cut, and this exact sequence means that no match
        // cut or dialog is left above the home screen.
        m.WaitUntil(() => m.Menu.CutNames.SequenceEqual(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"]), "the menu at rest");
        m.Menu.Settle();
        Assert.True(m.Menu.UIArea.header.enable && m.Menu.UIArea.footer.enable && m.Menu.UIArea.h_main.enable && m.Menu.UIArea.h_change.enable);
        Assert.False(VoicePackLoaded(m));
        // The match's music stopped with the match, and the menu's own tune took over.
        Assert.Equal("bgm_001", m.Menu.Driver.sndMng.bgm!.Clip!.Name);
        m.Menu.AssertNoErrors();
    }

    /// <summary>
    /// The cases are the close button at rest, Escape at rest, and the close button before the
    /// window has run a frame.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    // A tap in the very frame the window appears, before its first frame: the rewards still reach the inventory.
    [InlineData(false, true)]
    public void Esc_on_the_result_window_closes_it_as_its_close_button_does(bool esc, bool atOnce)
    {
        using var m = new MatchGame(backend);
        m.StartMatch();
        var gp = m.Menu.Save.items.inventory.getNow(ItemName.GP);
        m.PickWinning();
        var result = m.WaitFor<Cut_MMContents_MinigameResult>();
        // At frame 0 the inventory still holds the old GP although the play answer has already
        // brought the reward. Closing this early must therefore still book it, which the GP check
        // at the end proves.
        if (atOnce) Assert.Equal((0, gp), (result.frame, m.Menu.Save.items.inventory.getNow(ItemName.GP)));
        else
        {
            m.Menu.Game.StepUntil(() => result.frame == 81);
            // Escape acts on the front entry of the key handling, so the close button has to be
            // that entry before the key is pressed.
            Assert.EndsWith(MatchGame.Result + "ButtonGroup/CloseButton", m.Menu.Game.Runtime.Keys.Front?.Path);
        }
        // Calls made before this mark, such as the play request, are left out of the check that
        // closing sends no match request.
        var mark = m.Menu.Mark();

        if (esc) m.Menu.Game.Runtime.Injector.PressKey(Key.Escape);
        else m.Menu.Tap(MatchGame.Result + "ButtonGroup/CloseButton");
        m.WaitUntil(() => m.Menu.CutNames.SequenceEqual(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"]), "the menu at rest");
        m.Menu.Settle();
        Assert.False(m.Menu.IsShown("MainMenu/ContentsArea/MiniGameResult"));
        Assert.True(m.Menu.UIArea.header.enable && m.Menu.UIArea.footer.enable && m.Menu.UIArea.h_main.enable && m.Menu.UIArea.h_change.enable);
        Assert.False(VoicePackLoaded(m));
        Assert.Equal("bgm_001", m.Menu.Driver.sndMng.bgm!.Clip!.Name);
        // The reward was booked once, with the play answer; closing asks the server nothing.
        Assert.Equal(gp + m.Info.addGP, m.Menu.Save.items.inventory.getNow(ItemName.GP));
        Assert.DoesNotContain(m.Menu.CallsSince(mark), c => c.StartsWith("/rps/"));
        // The close button's entry must go with the window; otherwise a later Escape would still
        // be aimed at it.
        Assert.Null(m.Menu.Game.Runtime.Keys.Front);
        m.Menu.AssertNoErrors();
    }

    /// <summary>
    /// The pack is looked up by bundle name in the asset manager's list, so the tests can see it
    /// present during a match and gone afterwards.
    /// </summary>
    private static bool VoicePackLoaded(MatchGame m) =>
        m.Menu.Driver.assetMng!.assetDataList.Any(pack => pack.bundleName == MinigameCut.VoicePack);

    [Fact]
    public void A_time_out_sends_code_three_shows_the_hand_that_beats_hers_and_ends_with_the_play_answers_reward()
    {
        using var m = new MatchGame(backend);
        m.StartMatch();
        m.WaitFor<Cut_MMContents_MinigameSelectHand>();
        Assert.Equal("9", m.Text(MatchGame.HandChoice + "TimerImage/TextTime"));
        // The choice lasts ten seconds and the display drops the fraction: it starts at 9, and
        // with 0.5 seconds left it shows 0 while nothing has been sent yet. The next half second
        // completes the ten and triggers the request.
        m.Menu.Clock.Advance(TimeSpan.FromSeconds(9.5));
        m.Menu.Game.Step();
        Assert.Equal("0", m.Text(MatchGame.HandChoice + "TimerImage/TextTime"));
        Assert.Empty(m.Bodies("/rps/play/"));
        m.Menu.Clock.Advance(TimeSpan.FromSeconds(0.5));
        m.WaitUntil(() => m.Bodies("/rps/play/").Count > 0, "the play request");
        Assert.EndsWith("\"user_hand\":\"3\"}", m.Bodies("/rps/play/").Single());

        m.WaitFor<Cut_MMContents_MinigameHandResultAnimation>();
        var her = m.HerHand;
        // The request carried the time-out code, but the match state now holds a real hand, the
        // one that beats hers. If she threw Gu, the player is shown with Pa and the result is a
        // win.
        Assert.Equal((her, MatchAnswer.Beating(her), R.Win, 0), (m.Info.enemy, m.Info.player, m.Info.nowResult, m.Info.drawCount));
        // The play answer's reward of a won bout (the server's rules: 1 HP, 5 GP).
        Assert.Equal((1, 5), (m.Info.addHP, m.Info.addGP));
        m.Menu.Game.Step();
        // The icon is named by the player's hand but chosen here by hers: Gu from her puts the
        // paper button on screen.
        var icon = her switch { H.Gu => "s8_paper_button", H.Choki => "s8_rock_button", _ => "s8_scissors_button" };
        Assert.Equal("Title/UI_sprite/" + icon, m.SpriteAt(MatchGame.HandResult + "PlayerHand")!.Name);
        // Each of her hands has three background pictures and any of them may appear, so the test
        // accepts the whole set.
        var pictures = her switch
        {
            H.Gu => new[] { "12_Match_Rock1", "13_Match_Rock2", "14_Match_Rock3" },
            H.Choki => ["15_Match_Scissors_1", "16_Match_Scissors2", "17_Match_Scissors3"],
            _ => ["18_Match_paper1", "19_Match_paper2", "20_Match_paper3"],
        };
        Assert.Contains(m.SpriteAt(MatchGame.HandResult + "BG")!.Name, pictures.Select(p => "Title/UI_sprite/" + p));

        // Her reaction to a win after a plain statement, with its pictures; no streak comment, no question.
        m.WaitFor<Cut_MMContents_MinigameHandResultOutoro>();
        // Her reaction is tied to the announcement as well: ids 1 to 3 lead to jk_s093, jk_s094
        // and jk_s095.
        Assert.Equal(MatchLines.Text($"jk_s{92 + m.Info.declaration_id:000}"), m.Text(MatchGame.Greeting + "TalkBalloon/TalkText"));
        Assert.Equal("Title/Animation/minigame_sprites/24-29_PlayerWin2_bg", m.SpriteAt(MatchGame.Greeting + "BG")!.Name);
        Assert.Equal("Title/Animation/minigame_sprites/27_PlayerWin2_4", m.SpriteAt(MatchGame.Greeting + "Amelosan")!.Name);

        // A full HP bar: the missing HP is 0 and never counts below it.
        m.Menu.Save.items.inventory.Set(ItemName.HP, m.Menu.Save.items.inventory.getMax(ItemName.HP));
        var result = m.WaitFor<Cut_MMContents_MinigameResult>();
        Assert.Null(m.Menu.Dialog);
        Assert.Empty(m.Bodies("/rps/reward/"));
        var hp = MatchGame.Result + "ContentsGroup/WinHPText/Text";
        var gp = MatchGame.Result + "ContentsGroup/WinGPText/Text";
        var bar = MatchGame.Result + "ContentsGroup/WinHPBar/Text";
        // At frame 31 the count-up still stands at zero, and the bar text has its opening wording
        // with a comma. Once counting starts the wording changes to one with spaces, so the two
        // expected strings differ on purpose.
        m.Menu.Game.StepUntil(() => result.frame == 31);
        Assert.Equal(("0", "0", "0", "幸せLv.5まであと、0"),
            (m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/One"), m.Text(hp), m.Text(gp), m.Text(bar)));
        m.Menu.Game.StepUntil(() => result.frame == 81);
        Assert.Equal(("1", "5", "幸せLv.5 まであと 0"), (m.Text(hp), m.Text(gp), m.Text(bar)));
        // The window's frame counter halts at 81, so thirty more steps leave it there.
        m.Menu.Game.Step(30);
        Assert.Equal(81, result.frame);
        m.Menu.AssertNoErrors();
    }

    [Fact]
    public void The_count_up_eases_from_frame_thirty_to_eighty_and_the_missing_HP_shrinks_with_it()
    {
        using var m = new MatchGame(backend);
        m.StartMatch();
        m.PickLosing();
        m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog");
        // The maximum is 300, so 297 leaves 3 HP missing, less than the 5 HP this loss pays. The
        // gain therefore overshoots the bar, and both the text and the bar's length have to stop
        // at their limits.
        m.Menu.Save.items.inventory.Set(ItemName.HP, 297);
        m.Menu.Press("いいえ");
        var result = m.WaitFor<Cut_MMContents_MinigameResult>();
        var bar = MatchGame.Result + "ContentsGroup/WinHPBar/Text";
        m.Menu.Game.StepUntil(() => result.frame == 31);
        Assert.Equal(("0", "幸せLv.5まであと、3"), (m.Text(MatchGame.Result + "ContentsGroup/WinHPText/Text"), m.Text(bar)));
        m.Menu.Game.StepUntil(() => result.frame == 32);
        // One frame in, EaseOutCirc(1, 50) of 5 HP is 0.99: nothing shown yet; of 10 GP, 1.
        Assert.Equal(("0", "1", "幸せLv.5 まであと 3"),
            (m.Text(MatchGame.Result + "ContentsGroup/WinHPText/Text"), m.Text(MatchGame.Result + "ContentsGroup/WinGPText/Text"), m.Text(bar)));
        // With all 5 HP counted, 3 - 5 would be -2, but the text stops at 0.
        m.Menu.Game.StepUntil(() => result.frame == 81);
        Assert.Equal(("5", "10", "幸せLv.5 まであと 0"),
            (m.Text(MatchGame.Result + "ContentsGroup/WinHPText/Text"), m.Text(MatchGame.Result + "ContentsGroup/WinGPText/Text"), m.Text(bar)));
        m.Menu.Game.Step(70);
        var scale = m.Menu.Find(MatchGame.Result + "ContentsGroup/WinHPBar/HPProgressBar/Bar")!.LocalScale;
        // The bar's X scale equals the HP it shows: 297 + 5 would be 302, and it ends at the
        // maximum of 300.
        Assert.Equal(300, scale.X, 3);
        m.Menu.AssertNoErrors();
    }

    [Fact]
    public void Draws_replay_with_a_new_hand_choice_and_a_replay_call_and_the_third_draw_is_her_win()
    {
        using var m = new MatchGame(backend);
        m.StartMatch();
        m.WaitFor<Cut_MMContents_MinigameSelectHand>();
        var her = m.HerHand;
        // The list starts with the id of the first bout and gains one with each replay, so its
        // last entry is the bout just played.
        var ids = new List<string> { m.Info.rpsID };
        for (var draw = 1; draw <= 2; draw++)
        {
            // Picking her own announced hand forces a draw. The hand stays valid for the replays
            // because the announcement does not change between them, as the check after the loop
            // confirms.
            m.Pick(her);
            m.WaitFor<Cut_MMContents_MinigameHandResultAnimation>();
            Assert.Equal((R.Draw, draw), (m.Info.nowResult, m.Info.drawCount));
            // Her call for the first draw is a normal one; each later one is a replay call.
            m.Menu.Game.Step();
            Assert.Contains(m.Text(MatchGame.HandResult + "TalkBalloon/TalkText"), draw == 1 ? Texts(73, 75) : Texts(76, 78));
            m.WaitFor<Cut_MMContents_MinigameSelectHand>();
            Assert.Equal("9", m.Text(MatchGame.HandChoice + "TimerImage/TextTime"));
            Assert.Equal(draw, m.Bodies("/rps/continue/").Count);
            // The continue request names the bout that was just drawn, so it is compared with the
            // last id before the new one is added.
            Assert.EndsWith($"\"datetime\":\"{ids[^1]}\"}}", m.Bodies("/rps/continue/")[^1]);
            ids.Add(m.Info.rpsID);
        }
        Assert.Equal(3, ids.Distinct().Count());
        Assert.Equal(her, m.HerHand);

        m.Pick(her);
        m.WaitFor<Cut_MMContents_MinigameHandResultAnimation>();
        // The third draw is turned into her win, yet the count stays at 3 and the previous result
        // is still a draw. From here on the match goes on like any first loss, with the same 5 HP
        // and 10 GP on offer.
        Assert.Equal((R.Lose, 3, R.Draw), (m.Info.nowResult, m.Info.drawCount, m.Info.prevResult));
        m.Menu.Game.Step();
        Assert.Contains(m.Text(MatchGame.HandResult + "TalkBalloon/TalkText"), Texts(76, 78));
        m.WaitFor<Cut_MMContents_MinigameHandResultOutoro>();
        Assert.Contains(m.Text(MatchGame.Greeting + "TalkBalloon/TalkText"), Texts(113, 118));
        Assert.Equal("Title/Animation/minigame_sprites/45_AmeloWin3_1", m.SpriteAt(MatchGame.Greeting + "Amelosan")!.Name);
        m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog");
        Assert.Contains("現在の報酬：HP + 5、GP + 10", m.Menu.DialogMessage);
        // Only one greeting: the replays went straight to the hand choice.
        Assert.Single(m.Bodies("/rps/create/"));
        m.Menu.AssertNoErrors();
    }

    [Fact]
    public void Twenty_losses_in_a_row_end_the_match_without_a_question_and_bring_the_AR_package()
    {
        using var m = new MatchGame(backend);
        m.StartMatch();
        m.LoseTo(1);
        // After the first continue the greeting goes by the happiness level (1 for a new player).
        m.Menu.Road.Press("はい");
        m.WaitFor<Cut_MMContents_MinigameIntoro>();
        m.WaitUntil(() => Texts(19, 21).Contains(m.Text(MatchGame.Greeting + "TalkBalloon/TalkText")), "a greeting by happiness level");
        m.PickLosing();
        m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog after loss 2");
        // Loss 2 is already played, so each round first accepts the dialog left by loss k - 1 and
        // then loses bout k. The loop stops at 19 because the twentieth loss brings no dialog to
        // wait for.
        for (var k = 3; k <= 19; k++)
        {
            m.Menu.Press("はい");
            m.PickLosing();
            m.WaitUntil(() => m.Menu.Dialog is not null, $"the continue dialog after loss {k}");
            if (k == 19)
            {
                // Nineteen losses give index 18, so the dialog quotes row 18 as the current reward
                // and row 19, the last, as the next.
                Assert.Equal(18, m.Info.enemyWinCount);
                Assert.Equal("続けてじゃんけんを行いますか？\n\n現在の報酬：HP + 300、GP + 20000\n次負けた場合の報酬：HP + 300、GP + 30000\n※ じゃんけんに勝ってしまった場合、報酬は最低限のものになります。",
                    m.Menu.DialogMessage);
            }
        }
        m.Menu.Press("はい");
        // The number of reward requests is noted first, so the check below shows that the
        // twentieth loss collects its reward without the player being asked.
        var rewards = m.Bodies("/rps/reward/").Count;
        m.PickLosing();
        m.WaitFor<Cut_MMContents_MinigameHandResultOutoro>();
        Assert.Equal((19, R.Lose, true), (m.Info.enemyWinCount, m.Info.nowResult, m.Info.isEnd()));
        m.WaitUntil(() => m.Text(MatchGame.Greeting + "TalkBalloon/TalkText") == MatchLines.Text("jk_s144"), "her word on the twentieth loss");
        var result = m.WaitFor<Cut_MMContents_MinigameResult>();
        Assert.Null(m.Menu.Dialog);
        Assert.Equal(rewards + 1, m.Bodies("/rps/reward/").Count);
        // Her last line was the twentieth-loss comment: no question followed it.
        Assert.Equal("jk_s144", m.Menu.Driver.sndMng.voice!.Clip!.Name);
        Assert.Equal(MatchLines.Text("jk_s144"), m.Text(MatchGame.Greeting + "TalkBalloon/TalkText"));
        m.Menu.Game.StepUntil(() => result.frame == 81);
        // The board shows one more than enemyWinCount: 19 becomes the digits 2 and 0.
        Assert.Equal(("2", "0", "300", "30000"),
            (m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/Ten"), m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/One"),
            m.Text(MatchGame.Result + "ContentsGroup/WinHPText/Text"), m.Text(MatchGame.Result + "ContentsGroup/WinGPText/Text")));
        Assert.Equal(1, m.Menu.Save.items.inventory.getNow(ItemName.Goods001));
        m.Menu.AssertNoErrors();
    }

    [Fact]
    public void Winning_the_first_bout_shows_no_losses_and_the_amounts_of_the_play_answer()
    {
        using var m = new MatchGame(backend);
        m.StartMatch();
        m.PickWinning();
        var result = m.WaitFor<Cut_MMContents_MinigameResult>();
        // enemyWinCount is 0 here just as after a first loss, yet the board must read 00 and not
        // 01. The count shown therefore depends on the result as well as on this number.
        Assert.Equal((R.Win, 0), (m.Info.nowResult, m.Info.enemyWinCount));
        // A won bout pays out from the play answer alone, so no reward request may be sent.
        Assert.Empty(m.Bodies("/rps/reward/"));
        m.Menu.Game.StepUntil(() => result.frame == 81);
        Assert.Equal(("0", "0", "1", "5"),
            (m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/Ten"), m.Text(MatchGame.Result + "ContentsGroup/ScoreBoard/LoseText/One"),
            m.Text(MatchGame.Result + "ContentsGroup/WinHPText/Text"), m.Text(MatchGame.Result + "ContentsGroup/WinGPText/Text")));
        m.Menu.AssertNoErrors();
    }
}
