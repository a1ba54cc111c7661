namespace VeskProjectCode;

/// <summary>
/// The state of one match against Amelo, created by the match's first cut and handed from cut to
/// cut: the hands of the current bout, its outcome (seen from the player), the draws in a row, her
/// streak, her announcement, the rewards granted and the reward table of the continue dialog.
/// </summary>
public class GameInfo
{
    public enum HANDTYPE
    {
        None = -1,
        Gu = 0,
        Choki = 1,
        Pa = 2,
        Timeout = 3,
    }

    public enum RESULTTYPE
    {
        None = -1,
        Win = 0,
        Draw = 1,
        Lose = 2,
    }

    /// <summary>One row of the reward table.</summary>
    public class ResultGetPoints
    {
        public int HP;
        public int GP;

        public ResultGetPoints(int s_hp, int s_gp)
        {
            HP = s_hp;
            GP = s_gp;
        }
    }

    /// <summary>Draws in a row that count as her win.</summary>
    public const int DRAW_LIMIT = 3;

    /// <summary>Length of the full streak and of the reward table.</summary>
    public const int MAX_COUNT = 20;

    private static readonly (int HP, int GP)[] RewardTable =
    {
        (5, 10), (10, 20), (25, 30), (50, 60), (100, 120), (120, 240), (180, 480), (200, 960), (250, 1600), (300, 2400),
        (300, 3600), (300, 4800), (300, 6000), (300, 7200), (300, 8400), (300, 9600), (300, 12000), (300, 15000), (300, 20000), (300, 30000),
    };

    public HANDTYPE player = HANDTYPE.None;
    public HANDTYPE enemy = HANDTYPE.None;
    public RESULTTYPE prevResult = RESULTTYPE.None;
    public RESULTTYPE nowResult = RESULTTYPE.None;

    /// <summary>The server's identifier of the current bout, sent back with every later request of it.</summary>
    public string rpsID = "";

    public int drawCount;

    /// <summary>Her wins in this match before the current bout (0 for the first bout, 19 for the twentieth).</summary>
    public int enemyWinCount;

    /// <summary>The current bout's announcement: 0 none, 1–9 about her hand, 10–36 small talk.</summary>
    public int declaration_id;

    public int addHP;
    public int addGP;

    /// <summary>Index i is the reward for a streak of i + 1 losses.</summary>
    public List<ResultGetPoints> points;

    public GameInfo()
    {
        points = RewardTable.Select(r => new ResultGetPoints(r.HP, r.GP)).ToList();
    }

    public void setHand(HANDTYPE type) => player = type;

    /// <summary>Evaluates the bout from the two hands by the usual rules; draws in a row turn into her win at the limit.</summary>
    public RESULTTYPE setResult()
    {
        var result = enemy == HANDTYPE.None ? RESULTTYPE.Win : RESULTTYPE.Lose;
        var known = enemy is HANDTYPE.Gu or HANDTYPE.Choki or HANDTYPE.Pa;
        switch (player)
        {
            case HANDTYPE.Gu or HANDTYPE.Choki or HANDTYPE.Pa when known:
                if (player == enemy) result = CountDraw();
                else result = Beats(player, enemy) ? RESULTTYPE.Win : RESULTTYPE.Lose;
                break;
            case HANDTYPE.Timeout:
                result = RESULTTYPE.Win;
                drawCount = 0;
                break;
        }
        prevResult = nowResult;
        nowResult = result;
        return result;
    }

    public void resetGame() => drawCount = 0;

    /// <summary>True when the bout just lost was the twentieth loss in a row.</summary>
    public bool isEnd() => enemyWinCount > MAX_COUNT - 2;

    private RESULTTYPE CountDraw()
    {
        drawCount++;
        return drawCount < DRAW_LIMIT ? RESULTTYPE.Draw : RESULTTYPE.Lose;
    }

    private static bool Beats(HANDTYPE a, HANDTYPE b) =>
        (a, b) is (HANDTYPE.Gu, HANDTYPE.Choki) or (HANDTYPE.Choki, HANDTYPE.Pa) or (HANDTYPE.Pa, HANDTYPE.Gu);
}
