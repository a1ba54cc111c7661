/*
 * Checks the wording for characters the font cannot draw: emoji share one word, others are listed
 * by code point, and the text itself repeats none of them.
 */
using VeskProjectCode;

public class UndrawableCharactersTests
{
    [Theory]
    [InlineData("🙂", "絵文字")]
    [InlineData("🙂|👍🏽|🇯🇵|1️⃣|👨‍👩‍👧|❤️", "絵文字")]
    [InlineData("\U000F0000", "一部の文字（U+F0000）")]
    [InlineData("🙂|\U000F0000|\u0378", "絵文字と一部の文字（U+F0000、U+0378）")]
    public void Characters_the_font_cannot_draw_are_named_in_words(string elements, string expected)
    {
        var described = UndrawableCharacters.Describe(elements.Split('|'));
        Assert.Equal(expected, described);
        Assert.DoesNotContain(elements.Split('|'), described.Contains);
    }
}
