/*
 * Checks the rules of a bout and a match on GameInfo alone, with no menu or server. Bout fills in
 * both hands and a draw count, and setResult then judges them from the player's side, moving the
 * last outcome into prevResult. Because outcome and draw count live in the object, the order of
 * calls matters in the draw test.
 */
using VeskProjectCode;
using H = VeskProjectCode.GameInfo.HANDTYPE;
using R = VeskProjectCode.GameInfo.RESULTTYPE;

namespace Vesk.Game.Tests.Match;

public class GameInfoTests
{
    private static GameInfo Bout(GameInfo.HANDTYPE player, GameInfo.HANDTYPE enemy, int draws = 0) =>
        new() { player = player, enemy = enemy, drawCount = draws };

    /// <summary>
    /// None loses to a real hand on either side, but None against None goes to the player. Timeout
    /// on her side beats the player's hand.
    /// </summary>
    [Theory]
    [InlineData(H.Gu, H.Choki, R.Win)]
    [InlineData(H.Choki, H.Pa, R.Win)]
    [InlineData(H.Pa, H.Gu, R.Win)]
    [InlineData(H.Gu, H.Pa, R.Lose)]
    [InlineData(H.Choki, H.Gu, R.Lose)]
    [InlineData(H.Pa, H.Choki, R.Lose)]
    [InlineData(H.Gu, H.None, R.Win)]
    [InlineData(H.Pa, H.None, R.Win)]
    [InlineData(H.None, H.Gu, R.Lose)]
    [InlineData(H.None, H.None, R.Win)]
    [InlineData(H.Gu, H.Timeout, R.Lose)]
    public void Two_hands_give_the_outcome_seen_from_the_player(GameInfo.HANDTYPE player, GameInfo.HANDTYPE enemy, GameInfo.RESULTTYPE expected)
    {
        var info = Bout(player, enemy);
        Assert.Equal(expected, info.setResult());
        Assert.Equal((R.None, expected, 0), (info.prevResult, info.nowResult, info.drawCount));
    }

    [Theory]
    [InlineData(H.Gu)]
    [InlineData(H.Choki)]
    [InlineData(H.Pa)]
    [InlineData(H.None)]
    public void A_time_out_is_the_players_win_and_clears_the_draws(GameInfo.HANDTYPE enemy)
    {
        var info = Bout(H.Timeout, enemy, draws: 2);
        Assert.Equal(R.Win, info.setResult());
        Assert.Equal(0, info.drawCount);
    }

    [Fact]
    public void The_third_draw_in_a_row_is_her_win_and_each_result_remembers_the_one_before()
    {
        var info = Bout(H.Choki, H.Choki);
        Assert.Equal(R.Draw, info.setResult());
        Assert.Equal(R.Draw, info.setResult());
        Assert.Equal((R.Draw, R.Draw), (info.prevResult, info.nowResult));
        Assert.Equal(R.Lose, info.setResult());
        Assert.Equal((R.Draw, R.Lose, 3), (info.prevResult, info.nowResult, info.drawCount));

        // resetGame clears the draw count but keeps nowResult, so the next setResult still moves
        // Lose into prevResult.
        info.resetGame();
        Assert.Equal(0, info.drawCount);
        Assert.Equal(R.Draw, info.setResult());
        Assert.Equal(R.Lose, info.prevResult);
    }

    /// <summary>
    /// The count is zero-based: the first loss leaves enemyWinCount at 0, so 19 stands for the
    /// twentieth.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(18, false)]
    [InlineData(19, true)]
    public void The_match_ends_after_the_twentieth_loss(int enemyWinCount, bool end) =>
        Assert.Equal(end, new GameInfo { enemyWinCount = enemyWinCount }.isEnd());

    [Fact]
    public void The_reward_table_has_a_row_per_streak_length()
    {
        var points = new GameInfo().points;
        Assert.Equal(GameInfo.MAX_COUNT, points.Count);
        Assert.Equal((5, 10), (points[0].HP, points[0].GP));
        Assert.Equal((10, 20), (points[1].HP, points[1].GP));
        Assert.Equal((250, 1600), (points[8].HP, points[8].GP));
        Assert.Equal((300, 20000), (points[18].HP, points[18].GP));
        Assert.Equal((300, 30000), (points[19].HP, points[19].GP));
        // Zipping the list with itself shifted by one compares neighbouring rows. GP must rise
        // strictly, while HP may stay level, as from 300 to 300 in the last two rows.
        Assert.All(points.Zip(points.Skip(1)), p => Assert.True(p.Second.GP > p.First.GP && p.Second.HP >= p.First.HP));
    }
}
