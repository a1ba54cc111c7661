namespace Vesk.Content.Packs;

/// <summary>Kinds of asset a pack holds; the kind decides the entry's file extension.</summary>
internal enum AssetKind
{
    Sprite,
    Sound,
    Table,
    Animation,
}

/// <summary>One named asset of a pack and its encoded bytes.</summary>
internal sealed record PackEntry(string AssetName, AssetKind Kind, byte[] Data)
{
    public string EntryName => AssetName + Extension(Kind);

    public static string Extension(AssetKind kind) => kind switch
    {
        AssetKind.Sprite => ".png",
        AssetKind.Sound => ".wav",
        AssetKind.Table => ".tsv",
        AssetKind.Animation => ".anim.json",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
