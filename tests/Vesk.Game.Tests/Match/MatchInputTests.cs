/*
 * Covers two edges of a bout: choosing a hand without the pointer, and server answers with missing
 * or unusable fields. The keyboard test plays two bouts in one match, first with a number key and
 * then with arrows and Enter, and reads the hand back from each play request. The answer tests
 * replace the reply of one API, walk the match to the point where that API is called, and expect
 * an error dialog that a retry brings up again.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform;
using Vesk.Platform.Net;
using Vesk.Platform.Services;
using VeskProjectCode;
using H = VeskProjectCode.GameInfo.HANDTYPE;

namespace Vesk.Game.Tests.Match;

/// <summary>The hand choice by keyboard, and server answers that a bout cannot be shown from.</summary>
public sealed class MatchInputTests(MatchBackend backend) : IClassFixture<MatchBackend>
{
    /// <summary>
    /// The order matches the buttons on screen: the index plus one is the number key, and the same
    /// index picks the entry in the buttons array. If Choki is wanted, index 1 gives key 2.
    /// </summary>
    private static readonly H[] LeftToRight = [H.Gu, H.Choki, H.Pa];

    [Fact]
    public void The_keys_one_two_three_and_the_arrow_keys_with_Enter_pick_a_hand()
    {
        using var m = new MatchGame(backend);
        m.StartMatch();
        m.WaitFor<Cut_MMContents_MinigameSelectHand>();
        var losing = m.Losing;
        m.Menu.Game.Type((Array.IndexOf(LeftToRight, losing) + 1).ToString());
        m.WaitUntil(() => m.Bodies("/rps/play/").Count == 1, "the play request");
        Assert.EndsWith($"\"user_hand\":\"{MatchAnswer.ToCode(losing)}\"}}", m.Bodies("/rps/play/")[0]);

        m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog");
        m.Menu.Press("はい");
        var choice = m.WaitFor<Cut_MMContents_MinigameSelectHand>();
        // The next bout may bring another announcement, so the losing hand is worked out afresh.
        losing = m.Losing;
        var cursor = m.Menu.Find(MatchGame.HandChoice + "KeyCursor")!;
        Assert.False(cursor.ActiveSelf);
        // The first arrow points at the middle hand; Left and Right walk from there and stop at the ends.
        var keys = Array.IndexOf(LeftToRight, losing) switch
        {
            0 => new[] { Key.Right, Key.Left, Key.Left },
            1 => [Key.Left, Key.Right],
            _ => [Key.Right, Key.Right, Key.Right]
        };
        foreach (var key in keys)
        {
            m.Menu.Game.Runtime.Injector.PressKey(key);
            // Each arrow gets its own frame, so one press is handled before the next arrives.
            m.Menu.Game.Step();
        }
        Assert.True(cursor.ActiveSelf);
        Assert.Equal(choice.buttons[Array.IndexOf(LeftToRight, losing)].GameObject.LocalPosition.X, cursor.LocalPosition.X);
        // Moving the cursor sends nothing; the single request is still that of the first bout, and
        // only Enter adds the second.
        Assert.Single(m.Bodies("/rps/play/"));
        m.Menu.Game.Runtime.Injector.PressKey(Key.Enter);
        m.WaitUntil(() => m.Bodies("/rps/play/").Count == 2, "the second play request");
        Assert.EndsWith($"\"user_hand\":\"{MatchAnswer.ToCode(losing)}\"}}", m.Bodies("/rps/play/")[1]);
        m.Menu.AssertNoErrors();
    }

    /// <summary>
    /// Each row holds the API, the answer it gives, and the fault the warning must name. The error
    /// field is "0" throughout, so the refusal has to come from the record itself.
    /// </summary>
    public static TheoryData<string, string, string> BadAnswers => new()
    {
        { "/rps/create/", """{"error":"0"}""", "no rps record" },
        { "/rps/play/",
            """{"error":"0","rps":{"datetime":"b","victory_count":"0","type":"1","cpu_hand":"7","user_hand":"1","reward":"0"}}""", "rps.cpu_hand" },
        { "/rps/play/", """{"error":"0","rps":{"datetime":"b","victory_count":"0","type":"1","cpu_hand":"0","user_hand":"-1","reward":"0"}}""",
            "rps.user_hand" },
        { "/rps/play/", """{"error":"0","rps":{"datetime":"b","victory_count":"0","type":"1","cpu_hand":"0","user_hand":"1","reward":"1"}}""",
            "no reward record" },
        { "/rps/play/", """{"error":"0","rps":{"datetime":"b","victory_count":"x","type":"1","cpu_hand":"0","user_hand":"2","reward":"0"}}""",
            "rps.victory_count" },
        { "/rps/reward/", """{"error":"0","rps":{"datetime":"b","victory_count":"0","type":"1","cpu_hand":"0","user_hand":"2","reward":"1"}}""",
            "no reward record" },
        { "/rps/continue/", """{"error":"0","rps":{"victory_count":"1","type":"2"}}""", "rps.datetime" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void An_answer_that_lacks_what_the_bout_needs_gets_the_error_dialog_and_the_match_waits(string api, string answer, string fault)
    {
        // Returning null leaves the call to the seeded server, so the match runs normally up to
        // the API under test.
        using var m = new MatchGame(backend, script: call => StartupGame.ApiPath(call.Path) == api ? HttpAnswer.Json(answer) : null);
        m.StartMatch();
        if (api != "/rps/create/")
        {
            m.PickLosing();
            if (api != "/rps/play/")
            {
                m.WaitUntil(() => m.Menu.Dialog is not null, "the continue dialog");
                // Declining to go on leads to the reward request and accepting leads to the
                // continue request.
                m.Menu.Road.Press(api == "/rps/reward/" ? "いいえ" : "はい");
            }
        }
        m.WaitUntil(() => m.Menu.Dialog is not null && m.Menu.DialogTitle == "エラー発生", "the error dialog");
        Assert.Equal(["タイトルに戻る", "再接続"], m.Menu.DialogButtons);
        Assert.Contains(m.Menu.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("[API:" + api) && e.Message.Contains(fault));
        var waiting = m.Menu.CutNames;
        Assert.Equal(["Cut_Dialog", "NetworkConnection"], waiting.Take(2));
        Assert.DoesNotContain(waiting, n => n is "Cut_MMContents_MinigameHandResultAnimation" or "Cut_MMContents_MinigameResult");

        // A retry gets the same answer and the same dialog: the bout is still not shown.
        m.Menu.Road.Press("再接続");
        m.WaitUntil(() => m.Menu.Dialog is not null && m.Menu.DialogTitle == "エラー発生", "the error dialog again");
        // The cut list after the retry must equal the one before it, so repeated failures neither
        // stack up dialogs nor move the match on.
        Assert.Equal(waiting, m.Menu.CutNames);
        m.Menu.AssertNoErrors();
    }
}
