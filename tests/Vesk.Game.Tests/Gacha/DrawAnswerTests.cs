/*
 * Tests the two ends of a gacha draw: the request body that GachaDraw writes, and the goods and
 * rates it reads from the parsed answer. Both readers accept an answer as a whole or not at all,
 * goods giving null with a logged reason and rates giving an empty array.
 */
using VeskProjectCode;

namespace Vesk.Game.Tests.Gacha;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, so they do not log into each
/// other's captures.
/// </summary>
[Collection(LogCapture.Collection)]
public sealed class DrawAnswerTests
{
    [Fact]
    public void The_body_is_the_fixed_key_order_with_bare_numbers_and_no_spaces()
    {
        using var game = new Vesk.Platform.Null.HeadlessGame(Path.GetTempPath());
        VeskProjectCode.GameSession.Start(game.Runtime);
        var body = GachaDraw.Body("7d1c-9a", 2, 10, false, 3000);
        Assert.Equal("""{"os_type":"1","app_version":"1.0.8","userid":"7d1c-9a","gachaid":2,"rotcount":10,"free":0,"gp":3000}""", body);
        // A free draw writes free as 1, here with a gp of 0.
        Assert.EndsWith("\"free\":1,\"gp\":0}", GachaDraw.Body("u", 0, 1, true, 0));
    }

    [Fact]
    public void Server_item_numbers_are_one_higher_than_the_goods()
    {
        // "21" becomes 20, the value of Goods001, and "22" becomes Goods002.
        var goods = GachaDraw.Goods(ResponseData.Parse("""{"error":"0","rot":["21","22"]}"""));
        Assert.Equal([ItemName.Goods001, ItemName.Goods002], goods);
        Assert.Equal(20, (int)ItemName.Goods001);
        Assert.Equal("GachaGet:[Goods001][Goods002]", GachaDraw.GetLine(goods!));
    }

    /// <summary>
    /// One bad entry rejects the whole list, and the log names its index, as in rot[1]. After
    /// subtracting one, "0" becomes -1 and "726" becomes 725, both outside the goods.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"0"}""", "missing")]
    [InlineData("""{"error":"0","rot":[]}""", "empty")]
    [InlineData("""{"error":"0","rot":["21","x"]}""", "rot[1]")]
    [InlineData("""{"error":"0","rot":["0"]}""", "outside")]
    [InlineData("""{"error":"0","rot":["726"]}""", "outside")]
    public void An_answer_without_usable_goods_gives_none_and_says_why(string answer, string reason)
    {
        using var log = new LogCapture();
        Assert.Null(GachaDraw.Goods(ResponseData.Parse(answer)));
        Assert.Contains(log.Messages, m => m.StartsWith("[Gacha]:") && m.Contains(reason));
    }

    /// <summary>
    /// A missing grade or a value such as "3.5" empties the whole result. setRateColor gives white
    /// for such an array, so decoys still get a colour.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"0","rate":{"grade5":"50","grade4":"30","grade3":"15","grade2":"4","grade1":"1","grade_special":"0"}}""",
        new[] { 50, 30, 15, 4, 1, 0 })]
    [InlineData("""{"error":"0"}""", new int[0])]
    [InlineData("""{"error":"0","rate":{"grade5":"50","grade4":"30","grade3":"15","grade2":"4","grade1":"1"}}""", new int[0])]
    [InlineData("""{"error":"0","rate":{"grade5":"50","grade4":"3.5","grade3":"15","grade2":"4","grade1":"1","grade_special":"0"}}""", new int[0])]
    public void Rates_are_six_integers_in_grade_order_or_none(string answer, int[] expected) =>
        Assert.Equal(expected, GachaDraw.Rates(ResponseData.Parse(answer)));
}
