using System.Globalization;
using System.Text;

namespace VeskProjectCode;

/// <summary>
/// Names the characters the font cannot draw in words, for a notice: writing the characters
/// themselves would show the same empty boxes the notice is about.
/// </summary>
public static class UndrawableCharacters
{
    /// <summary>"絵文字", "一部の文字（U+2603）" or both joined with "と".</summary>
    public static string Describe(IEnumerable<string> elements)
    {
        var emoji = false;
        var others = new List<string>();
        foreach (var element in elements)
        {
            if (IsEmoji(element)) emoji = true;
            else others.Add(CodePoints(element));
        }
        var parts = new List<string>();
        if (emoji) parts.Add("絵文字");
        if (others.Count > 0) parts.Add("一部の文字（" + string.Join("、", others) + "）");
        return string.Join("と", parts);
    }

    /// <summary>A pictograph, a flag, a keycap or a sequence joined or styled as emoji.</summary>
    public static bool IsEmoji(string element)
    {
        foreach (var rune in element.EnumerateRunes())
        {
            var v = rune.Value;
            if (v is 0xFE0F or 0x200D or 0x20E3 || v >= 0x1F000 && v <= 0x1FAFF || v >= 0x2600 && v <= 0x27BF || v >= 0x2B00 && v <= 0x2BFF
                || v >= 0xE0020 && v <= 0xE007F)
                return true;
        }
        return false;
    }

    private static string CodePoints(string element)
    {
        var text = new StringBuilder();
        foreach (var rune in element.EnumerateRunes())
        {
            if (text.Length > 0) text.Append(' ');
            text.Append("U+").Append(rune.Value.ToString("X4", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
