using System.Globalization;

namespace Vesk.Platform.UI;

/// <summary>
/// Which characters the game's font can draw (a game's state: the window sets it; without a window
/// every character counts as drawable). Text entry uses it to refuse what would show as empty boxes.
/// </summary>
public sealed class FontCoverage
{
    public FontCoverage() : this(_ => true) { }

    public FontCoverage(Func<string, bool> canDraw) => CanDraw = canDraw;

    /// <summary>Whether every character of a text element (a character with its marks) has a glyph.</summary>
    public Func<string, bool> CanDraw { get; }

    /// <summary>The text elements of <paramref name="text"/> the font cannot draw, each once, in order.</summary>
    public List<string> Missing(string text)
    {
        var missing = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            if (!char.IsWhiteSpace(element, 0) && !CanDraw(element) && !missing.Contains(element)) missing.Add(element);
        }
        return missing;
    }
}
