using System.Globalization;
using ICU4N.Text;

namespace Vesk.Platform.UI;

/// <summary>
/// Wraps Japanese (and mixed) text into lines. A line ends where the Unicode line-breaking rules
/// allow a break, preferring the ends of phrases: a word of the dictionary-based segmentation
/// followed by its particles and endings ("じゃんけんで", "推奨します"). Where no phrase end fits,
/// a word end; where no word end fits, any allowed break, and a word longer than the line breaks
/// between characters. The end of a clause (after "、", "。", "！" or a space) wins over a later
/// phrase end when it leaves the line at least half full. Katakana runs and runs of Latin letters
/// and digits are words, and a number stays with the counter after it ("１回", "19連敗").
/// </summary>
public static class LineBreaker
{
    private static readonly CultureInfo Japanese = new("ja-JP");

    /// <summary>Particles close a phrase: a break after one is a phrase end (unless another particle follows).</summary>
    private static readonly HashSet<string> Particles =
        ["は", "が", "を", "に", "で", "と", "も", "の", "へ", "や", "か", "ね", "よ", "から", "まで", "より", "けど", "ので", "には", "では", "とは", "にも", "でも"];

    public enum Kind { Character, Line, Word, Phrase, Clause }

    [ThreadStatic] private static BreakIterator? lines;
    [ThreadStatic] private static BreakIterator? words;

    /// <summary>Splits <paramref name="value"/> into lines whose <paramref name="measure"/> stays within <paramref name="maxWidth"/>.</summary>
    public static List<string> Wrap(string value, Func<string, float> measure, float maxWidth)
    {
        var result = new List<string>();
        foreach (var paragraph in value.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth == float.MaxValue || measure(paragraph) <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            WrapParagraph(paragraph, measure, maxWidth, result);
        }
        return result;
    }

    /// <summary>Where a line may end (in characters from the start) and how good an end it is.</summary>
    public static List<(int At, Kind Kind)> Opportunities(string text)
    {
        lines ??= BreakIterator.GetLineInstance(Japanese);
        words ??= BreakIterator.GetWordInstance(Japanese);
        words.SetText(text);
        var wordEnds = new List<int>();
        for (var b = words.First(); b != BreakIterator.Done; b = words.Next()) wordEnds.Add(b);
        lines.SetText(text);
        var result = new List<(int, Kind)>();
        for (var b = lines.Next(); b != BreakIterator.Done; b = lines.Next())
        {
            var w = wordEnds.BinarySearch(b);
            if (b < text.Length && char.IsDigit(text[b - 1]) && IsKanji(text[b])) result.Add((b, Kind.Line));
            else if (ClauseEnd(text[b - 1])) result.Add((b, Kind.Clause));
            else if (w <= 0 || w >= wordEnds.Count - 1) result.Add((b, w < 0 ? Kind.Line : Kind.Word));
            else if (PhraseEnd(text[wordEnds[w - 1]..b], text[b..wordEnds[w + 1]])) result.Add((b, Kind.Phrase));
            // The dictionary splits kana-only words unreliably ("がん|ばって"): such a split is a last resort.
            else result.Add((b, IsHiragana(text[b - 1]) && IsHiragana(text[b]) ? Kind.Line : Kind.Word));
        }
        return result;
    }

    /// <summary>Punctuation that ends a clause; a closing bracket does not, since a particle may follow it (「…」から).</summary>
    private static bool ClauseEnd(char last) => char.IsWhiteSpace(last) || "。、！？!?…".Contains(last);

    private static bool PhraseEnd(string before, string after)
    {
        var next = after[0];
        if ("」』）)".Contains(before[^1]) || IsKanji(next) || IsKatakana(next) || char.IsAsciiLetterOrDigit(next) || "「『（(".Contains(next)) return true;
        return Particles.Contains(before) && !Particles.Contains(after);
    }

    private static bool IsKanji(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or '々';

    private static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F';

    private static bool IsKatakana(char c) => c is >= '\u30A1' and <= '\u30FA';

    private static void WrapParagraph(string text, Func<string, float> measure, float maxWidth, List<string> into)
    {
        var breaks = Opportunities(text);
        var start = 0;
        while (start < text.Length)
        {
            if (measure(text[start..]) <= maxWidth)
            {
                into.Add(text[start..]);
                return;
            }
            int? clause = null, phrase = null, word = null, any = null;
            foreach (var (at, kind) in breaks)
            {
                if (at <= start) continue;
                var width = measure(text[start..at].TrimEnd());
                if (width > maxWidth) break;
                any = at;
                if (kind >= Kind.Word) word = at;
                if (kind >= Kind.Phrase) phrase = at;
                if (kind == Kind.Clause && width >= maxWidth / 2) clause = at;
            }
            var end = clause ?? phrase ?? word ?? any ?? CharacterFit(text, start, measure, maxWidth);
            into.Add(text[start..end].TrimEnd());
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
    }

    /// <summary>No allowed break fits: as many whole characters as fit, at least one.</summary>
    private static int CharacterFit(string text, int start, Func<string, float> measure, float maxWidth)
    {
        var e = StringInfo.GetTextElementEnumerator(text[start..]);
        e.MoveNext();
        var end = start + ((string)e.Current).Length;
        while (e.MoveNext())
        {
            var next = start + e.ElementIndex + ((string)e.Current).Length;
            if (measure(text[start..next]) > maxWidth) break;
            end = next;
        }
        return end;
    }
}
