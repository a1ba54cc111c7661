using System.Text.Json;

namespace Vesk.Server.Rules;

/// <summary>One present of the mailbox: an item with a count, texts (empty = made by the client from the item) and a deadline.</summary>
public sealed record Present(int Id, CatalogItem Item, int Count, string Title, string Text, int DeadlineMinutes)
{
    /// <summary>The deadline for a player registered at <paramref name="createdAt"/> (UTC ms), or 0 when the present has none.</summary>
    public long DeadlineFor(long createdAt) => DeadlineMinutes > 0 ? createdAt + DeadlineMinutes * 60_000L : 0;

    public bool IsOpen(long createdAt, long now) => DeadlineMinutes <= 0 || now < DeadlineFor(createdAt);
}

/// <summary>The presents every player finds once in the mailbox, read from presents.json.</summary>
public sealed class Presents
{
    public IReadOnlyList<Present> All { get; }

    Presents(IReadOnlyList<Present> all) => All = all;

    public Present? ById(long id) => All.FirstOrDefault(p => p.Id == id);

    public static Presents Load(string path, ItemCatalog catalog)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var list = new List<Present>();
        var errors = new List<string>();
        foreach (var e in doc.RootElement.GetProperty("presents").EnumerateArray())
        {
            var id = e.GetProperty("id").GetInt32();
            var name = e.GetProperty("item").GetString() ?? "";
            var item = catalog.Items.FirstOrDefault(i => i.Name == name);
            var count = e.GetProperty("count").GetInt32();
            if (item is null || !Creditable(item)) errors.Add($"present {id}: item '{name}' cannot be given");
            if (count < 1) errors.Add($"present {id}: count must be at least 1");
            if (id < 1 || list.Any(p => p.Id == id)) errors.Add($"present {id}: ids must be positive and unique");
            if (item is null) continue;
            list.Add(new Present(id, item, count, e.GetProperty("title").GetString() ?? "", e.GetProperty("text").GetString() ?? "",
                e.GetProperty("deadlineMinutes").GetInt32()));
        }
        if (errors.Count > 0) throw new InvalidDataException("Presents file is invalid: " + string.Join("; ", errors));
        return new Presents(list.OrderBy(p => p.Id).ToList());
    }

    /// <summary>Items a present may carry: the five counters, exchange points and goods.</summary>
    static bool Creditable(CatalogItem item) => item.Name is "LP" or "FreeTC" or "CompTC" or "GP" or "HP"
        || item.Kind == ItemKind.EPs || item.IsGoods;
}
