/*
 * Reads the tutorial's pages from a tab-separated table embedded in the game assembly. The first
 * use of Tutorial runs Load; later uses get the same list, so callers share the page objects.
 */
using System.Reflection;

namespace VeskProjectCode;

/// <summary>One page of the tutorial: its number (from 1), title and body.</summary>
public sealed class DialogPageItem
{
    private const string ResourceName = "Vesk.Game.startup.TutorialPages.tsv";
    private static readonly Lazy<IReadOnlyList<DialogPageItem>> tutorial = new(Load);

    public int page;
    public string title = "";
    public string main_ = "";

    /// <summary>The twelve pages of the tutorial, from the game's page table.</summary>
    public static IReadOnlyList<DialogPageItem> Tutorial => tutorial.Value;

    private static IReadOnlyList<DialogPageItem> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException("the tutorial pages are missing from the game assembly");
        using var reader = new StreamReader(stream);
        var pages = new List<DialogPageItem>();
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var c = line.Split('\t');
            // Pages must be numbered 1, 2, 3 in file order: after two pages, only a row of three
            // columns starting with 3 passes. A gap, repeat or extra tab fails the whole load.
            if (c.Length != 3 || !int.TryParse(c[0], out var page) || page != pages.Count + 1)
                throw new InvalidDataException($"{ResourceName}:{number}: expected page {pages.Count + 1}, a title and a body");
            // Each row is one line, so a body spells its line breaks as a backslash and n.
            pages.Add(new DialogPageItem { page = page, title = c[1], main_ = c[2].Replace("\\n", "\n") });
        }
        return pages;
    }
}
