namespace Vesk.Content.Items;

/// <summary>One entry of the item catalogue as the content build sees it (Data/items.tsv).</summary>
public sealed record ItemRow(
    int Value,
    string Name,
    string Type,
    string MasterType,
    string Pack,
    string ViewName,
    string Thumbnail,
    string Path,
    int Rarity,
    int BuyEp,
    int ConvertEp,
    int Min,
    int Max,
    string Art,
    int ArtIndex,
    int Episode)
{
    public bool IsGoods => Value >= 20;
}
