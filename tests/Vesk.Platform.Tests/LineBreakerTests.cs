/*
 * Checks where LineBreaker.Wrap splits mixed Japanese and Latin text, with Width as the measure so
 * that a line limit is a count of text elements. The theory compares the whole wrapping, while the
 * fact looks only at how the later lines begin.
 */
using Vesk.Platform.UI;

public class LineBreakerTests
{
    /// <summary>Every character one unit wide, so a width is a number of characters.</summary>
    private static float Width(string s) => new System.Globalization.StringInfo(s).LengthInTextElements;

    [Theory]
    [InlineData("最新版への更新を推奨します。", 9, "最新版への更新を|推奨します。")]
    [InlineData("アメロさんとじゃんけんで勝負しよう", 9, "アメロさんと|じゃんけんで|勝負しよう")]
    [InlineData("アメロさんとじゃんけん", 9, "アメロさんと|じゃんけん")]
    [InlineData("追加パッケージをダウンロードします。", 6, "追加|パッケージを|ダウンロード|します。")]
    [InlineData("ダウンロードするデータがあります。", 8, "ダウンロードする|データが|あります。")]
    [InlineData("バージョン1.0.8 Vesk を起動します", 10, "バージョン1.0.8|Vesk を|起動します")]
    [InlineData("あいこが三回続いたら、私の勝ちなんだよ。", 15, "あいこが三回続いたら、|私の勝ちなんだよ。")]
    [InlineData("１９連敗！奇跡が起こってるかも、あと１回がんばって。", 17, "１９連敗！奇跡が起こってるかも、|あと１回がんばって。")]
    [InlineData("あと１回がんばって。", 6, "あと１回|がんばって。")]
    [InlineData("ヴェスクは、アニメ「ルミエ2」から生まれたアプリです。", 22, "ヴェスクは、アニメ「ルミエ2」から生まれた|アプリです。")]
    [InlineData("19連敗まであと3人", 6, "19連敗まで|あと3人")]
    [InlineData("データ", 2, "デー|タ")]                  // a word longer than the line still breaks
    [InlineData("1行目\n2行目", 10, "1行目|2行目")]
    public void Lines_break_between_words_where_they_can(string text, float width, string expected)
    {
        // "アメロさんとじゃんけん" at width 9 needs 6 + 5 = 11 units, so it breaks after と, although three
        // more characters would have fitted.
        Assert.Equal(expected, string.Join("|", LineBreaker.Wrap(text, Width, width)));
    }

    [Fact]
    public void Closing_marks_and_small_kana_never_start_a_line()
    {
        // The first line is skipped because it starts where the text starts, not at a break.
        foreach (var line in LineBreaker.Wrap("はい、ちょっと待ってね。きゃっ！", Width, 4).Skip(1))
            Assert.False("、。！っゃ".Contains(line[0]), line);
    }
}
