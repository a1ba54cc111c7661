namespace VeskProjectCode;

/// <summary>One line of the home page: its length in frames, its text and its voice clip.</summary>
public sealed class TalkInfo(int s_id, int s_ended, string s_text, string s_vpath)
{
    public int id = s_id;
    public int ended_frame = s_ended;
    public string text = s_text;
    public string voice_path = s_vpath;
}

/// <summary>The heroine's home lines, three to a time of day (the late night has two); a line's place is its id.</summary>
public sealed class TalkData
{
    public const int LinesPerGroup = 3;

    public readonly List<TalkInfo> info = new()
    {
        new(0, 240, "おはよ－。あはは、寝ぼけた顔してどうしたの？", "home_s001"),
        new(1, 300, "今日の占いみた？　ラッキーパーソンはわたしだって。", "home_s002"),
        new(2, 240, "早起きしたかいがあったよ。君に会えたし。", "home_s003"),
        new(3, 120, "もうお昼だね。", "home_s004"),
        new(4, 180, "二人でお昼食べられて、嬉しい？", "home_s005"),
        new(5, 240, "幸せだね。お昼休みって。", "home_s006"),
        new(6, 180, "今日も一日おつかれさま。", "home_s007"),
        new(7, 120, "どこかに寄り道してかえろうよ。", "home_s008"),
        new(8, 120, "一緒に帰りたいの？", "home_s009"),
        new(9, 120, "もう夜ご飯食べた？", "home_s010"),
        new(10, 240, "明日の準備できた？　私はできたよ。", "home_s011"),
        new(11, 180, "また、私の事考えてたでしょ？", "home_s012"),
        new(12, 180, "うれしいね。こうやってあえるの。", "home_s013"),
        new(13, 120, "じゃあ、また明日ね。", "home_s014"),
        new(14, 180, "また、会っちゃったね。", "home_s015"),
        new(15, 60, "まだ寝ないの？", "home_s016"),
        new(16, 180, "私にからかわれてる夢でもみたのかな？", "home_s017"),
    };

    public const int LineCount = 17;

    /// <summary>The first line of the hour's group: 6–9 morning, 10–13 noon, 14–17 after school, 18–21 evening, 22–1 night, 2–5 late night.</summary>
    public static int GroupStart(int hour) => (hour + 18) % 24 / 4 * LinesPerGroup;

    /// <summary>How many lines the hour's group holds (the late night has two).</summary>
    public static int GroupSize(int hour) => Math.Min(LinesPerGroup, LineCount - GroupStart(hour));

    /// <summary>The line for <paramref name="hour"/> and a draw from 0 to <see cref="GroupSize"/> − 1.</summary>
    public static int LineFor(int hour, int draw) => GroupStart(hour) + draw;
}
