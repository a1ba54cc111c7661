/*
 * Pins down which line keys MinigameTalkbox offers at each point of a match, from the greeting to
 * the question after a loss. The theories pass plain values or a small GameInfo to static methods,
 * with no game running, and compare the returned keys in exact order, mostly through Keys. The
 * last test covers the other half, the texts in MatchLines, so a renumbering of keys has to be
 * made in both the choice and the table.
 */
using VeskProjectCode;
using H = VeskProjectCode.GameInfo.HANDTYPE;
using R = VeskProjectCode.GameInfo.RESULTTYPE;

namespace Vesk.Game.Tests.Match;

/// <summary>Which of her lines may be spoken in which situation, and the texts the match's structure relies on.</summary>
public class TalkChoiceTests
{
    /// <summary>
    /// Cuts the four-character prefix, so jk_s073 becomes 073, and joins with spaces. An empty
    /// sequence gives "", which is how the tables below write "she says nothing".
    /// </summary>
    private static string Keys(IEnumerable<string> keys) => string.Join(" ", keys.Select(k => k[4..]));

    /// <summary>
    /// On the first greeting the hour decides, and the rows sit on the edges of its ranges: 1 and
    /// 2, 5 and 6, 9 and 10, 21 and 22. The range from 22 runs past midnight to 1. Afterwards the
    /// level decides, three keys each from 19 + 3 × (level − 1), so level 3 starts at 025; level 0
    /// has none.
    /// </summary>
    [Theory]
    [InlineData(true, 9, 3, "001 002 003")]
    [InlineData(true, 6, 3, "001 002 003")]
    [InlineData(true, 10, 3, "004 005 006")]
    [InlineData(true, 17, 3, "007 008 009")]
    [InlineData(true, 21, 3, "010 011 012")]
    [InlineData(true, 1, 3, "013 014 015")]
    [InlineData(true, 22, 3, "013 014 015")]
    [InlineData(true, 5, 3, "016 017 018")]
    [InlineData(true, 2, 3, "016 017 018")]
    [InlineData(false, 9, 1, "019 020 021")]
    [InlineData(false, 9, 3, "025 026 027")]
    [InlineData(false, 1, 5, "031 032 033")]
    [InlineData(false, 9, 0, "")]
    public void Greeting_by_hour_on_the_first_greeting_and_by_happiness_level_after(bool first, int hour, int level, string expected) =>
        Assert.Equal(expected, Keys(MinigameTalkbox.GreetingKeys(first, hour, level)));

    /// <summary>
    /// The key number is 36 + id: 1 gives 037 and 36 gives 072. Ids outside 1 to 36 give an empty
    /// string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-1, "")]
    [InlineData(1, "jk_s037")]
    [InlineData(7, "jk_s043")]
    [InlineData(36, "jk_s072")]
    [InlineData(37, "")]
    public void Announcement_ids_one_to_thirty_six_have_a_line(int id, string key) =>
        Assert.Equal(key, MinigameTalkbox.AnnouncementKey(id));

    [Theory]
    [InlineData(R.None, "073 074 075")]
    [InlineData(R.Lose, "073 074 075")]
    [InlineData(R.Win, "073 074 075")]
    [InlineData(R.Draw, "076 077 078")]
    public void After_a_draw_she_calls_for_a_replay(GameInfo.RESULTTYPE before, string expected) =>
        Assert.Equal(expected, Keys(MinigameTalkbox.CallKeys(before)));

    /// <summary>
    /// Each hand owns three consecutive keys, and the streak picks one with steps at 5 and 10. Pa
    /// starts at 085, so a streak of 19 takes the third, 087.
    /// </summary>
    [Theory]
    [InlineData(H.Gu, 0, "jk_s079")]
    [InlineData(H.Gu, 4, "jk_s079")]
    [InlineData(H.Gu, 5, "jk_s080")]
    [InlineData(H.Gu, 9, "jk_s080")]
    [InlineData(H.Gu, 10, "jk_s081")]
    [InlineData(H.Choki, 5, "jk_s083")]
    [InlineData(H.Pa, 19, "jk_s087")]
    [InlineData(H.None, 3, "")]
    public void Her_hand_name_sharpens_with_the_streak(GameInfo.HANDTYPE enemy, int streak, string key) =>
        Assert.Equal(key, MinigameTalkbox.HandNameKey(enemy, streak));

    /// <summary>
    /// The announcement picks the picture set, and after a win her actual hand also picks the line:
    /// announcement 4 gives 096 for rock but 100 for scissors. After a loss the draw count matters:
    /// three draws bring lines, none brings no line, yet the picture set is still named. A draw
    /// gives neither.
    /// </summary>
    [Theory]
    [InlineData(R.Win, 0, H.Gu, 0, "088 089 090 091 092", "PlayerWin1")]
    [InlineData(R.Win, 2, H.Pa, 0, "094", "PlayerWin2")]
    [InlineData(R.Win, 4, H.Gu, 0, "096", "PlayerWin3")]
    [InlineData(R.Win, 4, H.Choki, 0, "100", "PlayerWin3")]
    [InlineData(R.Win, 6, H.Pa, 0, "098", "PlayerWin3")]
    [InlineData(R.Win, 7, H.Gu, 0, "099", "PlayerWin4")]
    [InlineData(R.Win, 7, H.Pa, 0, "150", "PlayerWin4")]
    [InlineData(R.Win, 9, H.Pa, 0, "101", "PlayerWin4")]
    [InlineData(R.Win, 12, H.Choki, 0, "102 103 104 105 106 107 108 109 110 111 112", "PlayerWin5")]
    [InlineData(R.Lose, 3, H.Gu, 3, "113 114 115 116 118", "AmeloWin3")]
    [InlineData(R.Lose, 3, H.Gu, 0, "", "AmeloWin3")]
    [InlineData(R.Draw, 3, H.Gu, 1, "", null)]
    public void Her_reaction_follows_the_outcome_the_announcement_and_her_hand(
        GameInfo.RESULTTYPE outcome, int declaration, GameInfo.HANDTYPE enemy, int draws, string expected, string? pictures)
    {
        var info = new GameInfo { nowResult = outcome, declaration_id = declaration, enemy = enemy, drawCount = draws };
        Assert.Equal(expected, Keys(MinigameTalkbox.ReactionKeys(info, out var set)));
        Assert.Equal(pictures, set);
    }

    /// <summary>
    /// The texts run one ahead of enemyWinCount: 4 offers 127, which speaks of five losses in a
    /// row, and 18 gives 143, which speaks of nineteen. From 10 on the key is 125 + streak. At 19
    /// the question whether to go on is dropped, while 144 is still said.
    /// </summary>
    [Theory]
    [InlineData(R.Lose, 1, "", "145 146 147 148 149")]
    [InlineData(R.Lose, 2, "123 124 125", "145 146 147 148 149")]
    [InlineData(R.Lose, 4, "126 127 128", "145 146 147 148 149")]
    [InlineData(R.Lose, 10, "135", "145 146 147 148 149")]
    [InlineData(R.Lose, 18, "143", "145 146 147 148 149")]
    [InlineData(R.Lose, 19, "144", "")]
    [InlineData(R.Win, 19, "", "")]
    [InlineData(R.Win, 4, "", "")]
    public void Streak_comment_and_question_follow_a_loss_only(GameInfo.RESULTTYPE outcome, int streak, string comment, string question)
    {
        var info = new GameInfo { nowResult = outcome, enemyWinCount = streak };
        Assert.Equal(comment, Keys(MinigameTalkbox.StreakKeys(info)));
        Assert.Equal(question, Keys(MinigameTalkbox.QuestionKeys(info)));
    }

    [Fact]
    public void The_line_table_holds_every_key_with_the_texts_the_match_quotes()
    {
        // Sorting is needed because a dictionary promises no order; the three-digit padding makes
        // text order equal number order. Comparing whole sequences catches missing and surplus
        // keys alike.
        Assert.Equal(Enumerable.Range(1, 150).Select(n => $"jk_s{n:000}"), MatchLines.All.Keys.Order());
        Assert.All(MatchLines.All.Values, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        Assert.Equal("最初はグー、じゃんけん、ぽん！", MatchLines.Text("jk_s073"));
        Assert.Equal("あいこで、しょ！", MatchLines.Text("jk_s076"));
        Assert.Equal(["グー。", "グー♪", "グー！"], new[] { "jk_s079", "jk_s080", "jk_s081" }.Select(MatchLines.Text));
        Assert.Equal("あ！３回もあいこだ！私の勝ちね。", MatchLines.Text("jk_s113"));
        Assert.Equal("５連敗達成、おめでとう。", MatchLines.Text("jk_s127"));
        Assert.Equal("１９連敗！奇跡が起こってるかも、あと１回がんばって。", MatchLines.Text("jk_s143"));
        Assert.Equal("わぁー！これで私とARでも会えちゃうね、おめでとう。", MatchLines.Text("jk_s144"));
        Assert.Equal("連続して勝負する？", MatchLines.Text("jk_s145"));
        // Announcements 1, 4 and 7, by 36 + id, all speak of rock with falling certainty: she
        // will, she might, she might not.
        Assert.Equal(["私、グー出すね。", "私、グー出すかも。", "私、グー出さないかも？？？"], new[] { "jk_s037", "jk_s040", "jk_s043" }.Select(MatchLines.Text));
        // This and the next text answer announcement 4 after a win: 096 says she really did play
        // rock, 100 admits to scissors. Swapping them would make her contradict the hand on
        // screen.
        Assert.Equal("本当にグー出したのに、残念。", MatchLines.Text("jk_s096"));
        Assert.Equal("素直に信じてくれたんだ。チョキでした。", MatchLines.Text("jk_s100"));
        // An unknown key reads as empty text, so the empty key from a choice with no line needs no
        // special case if it is looked up the same way.
        Assert.Equal("", MatchLines.Text("jk_s151"));
    }
}
