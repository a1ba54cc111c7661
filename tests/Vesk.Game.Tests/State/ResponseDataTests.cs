/// <summary>
/// Checks how the text of a server answer becomes a ResponseData and how its text values become
/// numbers, dates and items. Parse decides whether the JSON has the right shape, Entries then
/// applies count to a list, and ServerFormat reads single values. Each stage reports bad input as
/// ResponseFormatException, so a caller has one type to catch.
/// </summary>
public class ResponseDataTests
{
    [Fact]
    public void Success_with_every_other_member_missing_is_an_empty_record()
    {
        var r = ResponseData.Parse("""{"error":"0"}""");
        Assert.True(r.IsSuccess);
        Assert.Null(r.user);
        Assert.Null(r.count);
        Assert.Null(r.gacha);
    }

    [Fact]
    public void Members_are_read_by_name_and_unknown_ones_ignored()
    {
        // Parse keeps values as text, so "empty string" and a blank ar pass through unjudged. Even
        // the unknown "future" member, a bare number, does no harm inside a known record.
        var r = ResponseData.Parse("""
            {"extra":{"deep":[1,2]},"error":"0","count":"2","rot":["21","22"],
             "user":{"name":"アメロ好き","lp":"3","lp_update_date":"empty string","ar":"","future":5},
             "rate":{"grade5":"1","grade_special":"0"},
             "gacha":[{"gachaid":"2","start_date":"2026-01-01 00:00:00","end_date":"2026-02-01 00:00:00"}]}
            """);
        Assert.Equal("アメロ好き", r.user!.name);
        Assert.Equal("empty string", r.user.lp_update_date);
        Assert.Equal("", r.user.ar);
        Assert.Null(r.user.tc);
        Assert.Equal("1", r.rate!.grade5);
        Assert.Equal(new[] { ItemName.Goods001, ItemName.Goods002 }, r.rot!.Select(v => ServerFormat.ParseServerItem(v, "rot")));
        Assert.Equal("2", Assert.Single(r.gacha!).gachaid);
    }

    /// <summary>
    /// Known values must be JSON strings, so "error":0 fails where "error":"0" succeeds. A null
    /// inside a list, a record cut short and text after the closing brace are refused too.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"0\"")]
    [InlineData("""{"error":0}""")]
    [InlineData("""{"error":"0","count":3}""")]
    [InlineData("""{"error":"0","user":"x"}""")]
    [InlineData("""{"error":"0","user":{"lp":5}}""")]
    [InlineData("""{"error":"0","rot":"21"}""")]
    [InlineData("""{"error":"0","rot":[21]}""")]
    [InlineData("""{"error":"0","rot":[null]}""")]
    [InlineData("""{"error":"0","inventory":[null]}""")]
    [InlineData("""{"error":"0","inventory":[{"itemid":"21"}""")]
    [InlineData("""{"error":"0"} trailing""")]
    public void Text_that_is_not_a_response_record_is_a_catchable_parse_error(string body) =>
        Assert.Throws<ResponseFormatException>(() => ResponseData.Parse(body));

    /// <summary>
    /// Count decides how much is read: 2 of 3 entries in the first case. At zero, a missing list is
    /// as good as an empty one.
    /// </summary>
    [Theory]
    [InlineData("""{"count":"2","inventory":[{"itemid":"21"},{"itemid":"22"},{"itemid":"23"}]}""", 2)]
    [InlineData("""{"count":"0"}""", 0)]
    [InlineData("""{"count":"0","inventory":[]}""", 0)]
    public void Entries_walks_exactly_count_entries(string body, int expected) =>
        Assert.Equal(expected, ResponseData.Parse(body).Entries(ResponseData.Parse(body).inventory, "inventory").Count);

    /// <summary>
    /// The count may not exceed the list, so 3 with one entry fails, as does 1 with no list. A
    /// missing, negative or blank count is refused even when the list is empty.
    /// </summary>
    [Theory]
    [InlineData("""{"count":"3","inventory":[{"itemid":"21"}]}""")]
    [InlineData("""{"count":"1"}""")]
    [InlineData("""{"inventory":[]}""")]
    [InlineData("""{"count":"-1","inventory":[]}""")]
    [InlineData("""{"count":"","inventory":[]}""")]
    public void Entries_rejects_a_count_that_does_not_fit(string body)
    {
        var r = ResponseData.Parse(body);
        // Parse has already accepted the body, so the mismatch shows up only when the entries are
        // asked for.
        Assert.Throws<ResponseFormatException>(() => r.Entries(r.inventory, "inventory"));
    }

    [Theory]
    [InlineData("2026-03-04 05:06:07", true)]
    [InlineData("2026-03-04 23:59:59", true)]
    [InlineData("2026-3-4 05:06:07", false)]
    [InlineData("2026-03-04T05:06:07", false)]
    [InlineData("2026-03-04 05:06", false)]
    [InlineData("2026-03-04 24:00:00", false)]
    [InlineData("empty string", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Date_times_have_one_exact_form(string? text, bool valid)
    {
        // Valid text must come back unchanged after parsing and formatting. The rejected forms
        // lack zero padding, use a T, omit the seconds or give hour 24.
        if (valid) Assert.Equal(text, ServerFormat.FormatDateTime(ServerFormat.ParseDateTime(text, "t")));
        else Assert.Throws<ResponseFormatException>(() => ServerFormat.ParseDateTime(text, "t"));
    }

    /// <summary>
    /// The shift is undone on the way back: "1" becomes None and None becomes 1 again, so both
    /// directions must change together.
    /// </summary>
    [Theory]
    [InlineData("1", ItemName.None)]
    [InlineData("21", ItemName.Goods001)]
    [InlineData("725", ItemName.Goods705)]
    public void Server_items_are_one_higher(string text, ItemName item)
    {
        Assert.Equal(item, ServerFormat.ParseServerItem(text, "itemid"));
        Assert.Equal(text, ServerFormat.ToServerItem(item).ToString());
    }

    /// <summary>
    /// The limits are 1 and 725. Text is not trimmed or cut at the first letter, so " 21" and "21a"
    /// fail although they contain a valid number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("726")]
    [InlineData("-4")]
    [InlineData("21a")]
    [InlineData(" 21")]
    [InlineData(null)]
    public void Server_items_outside_the_catalogue_are_rejected(string? text) =>
        Assert.Throws<ResponseFormatException>(() => ServerFormat.ParseServerItem(text, "itemid"));
}
