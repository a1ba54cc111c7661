/*
 * Plays the home page through taps and frame steps, covering her talk and the question about a
 * match left unfinished. The talk tests read Home_TalkScript directly and follow its states from
 * the tap through PLAYING and FINISH to STOP, after which a new talk can start. The resume tests
 * start from WithALeftMatch, which scripts the server's answer for the last match, and then check
 * that either answer clears the suspension in the save.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform.Net;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>The home page: her talk for the time of day, the groups around it and the resume question.</summary>
public sealed class HomeTalkTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    private const string Picture = "HomeScreen/HomeBGImage";

    /// <summary>
    /// first and count give the line ids allowed at that hour: 7:30 allows 0 to 2. The slot from 12
    /// holds on both sides of midnight. At 3:00 there are two lines, 15 and 16, so a draw made as
    /// if there were three would produce 17 and fail.
    /// </summary>
    [Theory]
    [InlineData(7, 30, 0, 3)]
    [InlineData(23, 10, 12, 3)]
    [InlineData(0, 59, 12, 3)]
    [InlineData(3, 0, 15, 2)]
    public void A_tap_says_a_line_of_the_hour_with_her_voice_and_the_late_night_never_draws_a_line_it_lacks(int hour,
        int minute, int first, int count)
    {
        using var menu = new MenuGame(backend, now: DateTime.Today.AddHours(hour).AddMinutes(minute));
        var talk = Talk(menu);
        var table = new TalkData().info;
        var said = new HashSet<int>();
        for (var round = 0; round < 8; round++)
        {
            menu.TapPage(Picture);
            menu.Game.Step();
            // Single also demands that no two lines share a text; otherwise the balloon could not
            // be traced back to one id and its voice.
            var line = table.Single(l => l.text == talk.strBalloon);
            said.Add(line.id);
            Assert.Equal(line.voice_path, menu.Driver.sndMng.voice!.Clip!.Name);
            Assert.Equal(line.text, menu.TextAt("MainMenu/ContentsArea/" + Picture + "/TalkBalloon/Text"));
            // The talk must reach STOP before the next round, because a tap during a talk does not
            // start a new one.
            menu.Game.StepUntil(() => talk.nowState == Home_TalkScript.TALKSTATE.STOP, 400);
        }
        Assert.Subset(Enumerable.Range(first, count).ToHashSet(), said);
        // The subset check alone would pass if one line were repeated eight times.
        Assert.True(said.Count > 1, "eight talks drew the same line every time");
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_talk_hides_the_groups_runs_its_length_and_a_second_tap_keeps_them_hidden_without_restarting_it()
    {
        using var menu = new MenuGame(backend, now: DateTime.Today.AddHours(7));
        var talk = Talk(menu);
        var ui = menu.UIArea;
        var mouth = menu.Find("MainMenu/ContentsArea/" + Picture)!.GetComponent<Vesk.Platform.Animation.Animator>()!;
        // Her mouth is an endlessly looping animation, so its speed is what starts and stops it: 0
        // at rest, 1 while she talks.
        Assert.Equal(0, mouth.Speed);

        menu.TapPage(Picture);
        Assert.Equal(Home_TalkScript.TALKSTATE.IGNISHON, talk.nowState);
        Assert.Equal(1, mouth.Speed);
        Assert.False(ui.header.enable || ui.footer.enable || ui.h_main.enable || ui.h_change.enable);
        // Taken right after the tap, as the limit for the wait further down.
        var length = talk.max_frame;
        menu.Game.Step(30);
        Assert.Equal(Home_TalkScript.TALKSTATE.PLAYING, talk.nowState);
        var frame = talk.now_frame;
        var text = talk.strBalloon;

        // The picture is the whole page: a second tap still reaches it while the groups are away.
        menu.TapPage(Picture);
        // The counter has moved on by one frame across the tap. A restart would have thrown it
        // back from about 30 to the beginning, and could have drawn another text.
        Assert.Equal(frame + 1, talk.now_frame);
        Assert.Equal(text, talk.strBalloon);
        Assert.False(ui.header.enable);

        menu.Game.StepUntil(() => talk.nowState == Home_TalkScript.TALKSTATE.FINISH, length + 5);
        Assert.Equal(0, talk.now_frame);
        Assert.Equal(0, mouth.Speed);
        // FINISH lasts a single step: the counter and the mouth are reset there, and the groups
        // are checked one step later, at STOP.
        menu.Game.Step();
        Assert.Equal(Home_TalkScript.TALKSTATE.STOP, talk.nowState);
        Assert.True(ui.header.enable && ui.footer.enable && ui.h_main.enable && ui.h_change.enable);
        menu.AssertNoErrors();
    }

    /// <summary>A player who has played, whose last match was left after a bout: her rock against the player's paper.</summary>
    private MenuGame WithALeftMatch() => new(backend, prepare: d => d.Preferences.SetInt("Plaied", 1), script: call =>
        StartupGame.ApiPath(call.Path) == "/rps/last/"
            ? HttpAnswer.Json("""
                {"error":"0","rps":{"datetime":"20261223120000","victory_count":"3","type":"1","cpu_hand":"0","user_hand":"1",
                "reward":"0"}}
                """)
            : null);

    [Fact]
    public void The_resume_question_starts_the_left_match_without_a_life_and_is_not_asked_again()
    {
        using var menu = WithALeftMatch();
        Assert.Equal("中断データがあります。", menu.DialogTitle);
        Assert.Equal("中断データをロードしてゲームを再開しますか？", menu.DialogMessage);
        // Noted before the answer, so that the comparison shows that resuming takes no life.
        var lives = menu.Save.items.inventory.getNow(ItemName.LP);

        // The stored bout (her rock, the player's paper) was the player's win: the match goes to her comment and the result.
        var mark = menu.Mark();
        menu.Press("はい");
        menu.Road.Until(() => menu.CutNames.FirstOrDefault() == "Cut_MMContents_MinigameResult", "the result of the resumed match");
        Assert.Equal(lives, menu.Save.items.inventory.getNow(ItemName.LP));
        // From the answer up to the result page nothing is sent to the server.
        Assert.Empty(menu.CallsSince(mark));
        Assert.False(menu.Save.isSuspensionMiniGame());

        menu.Tap("MainMenu/ContentsArea/MiniGameResult/WindowBackGround/ButtonGroup/CloseButton");
        menu.Game.Step(2);
        menu.Settle();
        Assert.Equal(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        Assert.Null(menu.Dialog);
        // Going to another page and back opens the home page anew, where a suspension left in the
        // save would bring the question up again.
        menu.TapFooter("GachaButton");
        menu.TapFooter("HomeButton");
        Assert.Null(menu.Dialog);
        menu.AssertNoErrors();
    }

    /// <summary>
    /// The scripted server keeps giving the same last match, so the question stays away because the
    /// save no longer marks a suspended match.
    /// </summary>
    [Fact]
    public void Answering_no_to_the_resume_question_forgets_the_left_match()
    {
        using var menu = WithALeftMatch();
        menu.Press("いいえ");
        Assert.Null(menu.Dialog);
        Assert.False(menu.Save.isSuspensionMiniGame());
        menu.TapFooter("GachaButton");
        menu.TapFooter("HomeButton");
        Assert.Null(menu.Dialog);
        menu.AssertNoErrors();
    }

    private static Home_TalkScript Talk(MenuGame menu) =>
        menu.Find("MainMenu/ContentsArea/" + Picture)!.GetComponent<Home_TalkScript>()!;
}
