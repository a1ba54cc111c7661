/*
 * Scans a line once from the left against a word table that is loaded on first use and then kept;
 * a character at which no table word starts is copied unchanged.
 */
namespace Vesk.Content.Sound;

/// <summary>Replaces the kanji words of a line by their kana readings (Data/readings.tsv), longest word first.</summary>
internal static class Readings
{
    private static readonly Lazy<(Dictionary<string, string> Words, int Longest)> Table = new(() =>
    {
        var words = EmbeddedData.ReadTable("readings.tsv").ToDictionary(r => r[0], r => r[1], StringComparer.Ordinal);
        return (words, words.Keys.Max(k => k.Length));
    });

    public static string ToKana(string text)
    {
        var (words, longest) = Table.Value;
        var result = new System.Text.StringBuilder(text.Length * 2);
        for (var i = 0; i < text.Length;)
        {
            var matched = false;
            // The cap at the remaining length keeps Substring in range: with a longest key of 5
            // and 2 characters left, only lengths 2 and 1 are tried.
            for (var len = Math.Min(longest, text.Length - i); len >= 1; len--)
            {
                if (!words.TryGetValue(text.Substring(i, len), out var kana)) continue;
                result.Append(kana);
                i += len;
                matched = true;
                break;
            }
            if (!matched) result.Append(text[i++]);
        }
        return result.ToString();
    }
}
