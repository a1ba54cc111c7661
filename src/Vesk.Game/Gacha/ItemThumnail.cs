using System.Numerics;
using Strata;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// One icon of the draw's result list: the goods' thumbnail with a mark that says whether it is
/// new or was converted into exchange points. It is made before the goods is added, so a goods
/// drawn twice in one draw is new only the first time; it stays invisible until it pops in.
/// </summary>
public sealed class ItemThumnail
{
    public const string IconTemplate = "Title/Prefabs/GachaItemIcon";
    public const string MarkNew = "Title/UI_sprite/mark_new";
    public const string MarkConvert = "Title/UI_sprite/s12_mark_convert";
    public const int POP_FRAMES = 20;

    public ItemInfo data;
    public Image imgThumnail = null!;
    public Image imgNew = null!;
    public MoveGameObject mv = null!;
    public bool first_get;

    public ItemThumnail(SceneObject set_parent, ItemName id) => makeIcon(id, set_parent);

    public void makeIcon(ItemName id, SceneObject parent)
    {
        var save = SaveData.Instance;
        data = save.items.stats.getItemStats(id);
        var icon = GameRuntime.Running.Resources.Instantiate(IconTemplate, parent)
                   ?? throw new InvalidOperationException(Logged("[ItemThumnail]: cannot build " + IconTemplate));
        icon.LocalPosition = Vector3.Zero;
        icon.LocalScale = Vector3.Zero;
        imgThumnail = icon.GetComponent<Image>() ?? throw new InvalidOperationException(Logged("[ItemThumnail]: " + IconTemplate + " has no image"));
        mv = icon.GetComponent<MoveGameObject>() ?? throw new InvalidOperationException(Logged("[ItemThumnail]: " + IconTemplate + " has no mover"));
        if (Cut_MMContents_Gacha.Packs.LoadAsset<Sprite>(data.thumbnail) is { } picture) imgThumnail.Sprite = picture;
        else Log.Warning("[ItemThumnail]: no thumbnail " + data.thumbnail + " in the open packs");

        imgNew = icon.Find("(AutoCreate)NewIcon")?.GetComponent<Image>()
            ?? throw new InvalidOperationException(Logged("[ItemThumnail]: " + IconTemplate + " has no (AutoCreate)NewIcon"));
        first_get = save.items.inventory.getFirst(id);
        // Anchors relative to the icon, so the mark keeps its share of an icon of any size: the new
        // mark's burst (the upper right of its picture) pokes out of the icon's top-right corner, a
        // third of its width; the converted mark covers its lower right as before.
        var mark = imgNew.GameObject.EnsureRect();
        (mark.AnchorMin, mark.AnchorMax) = first_get ? (new Vector2(0.55f, 0.6f), new Vector2(1.08f, 1.13f))
            : (new Vector2(0, 0), new Vector2(1, 1.43f));
        mark.SizeDelta = Vector2.Zero;
        mark.AnchoredPosition = Vector2.Zero;
        imgNew.Sprite = GameRuntime.Running.Resources.LoadSprite(first_get ? MarkNew : MarkConvert);
    }

    /// <summary>Pops the icon in over 20 frames after <paramref name="wait"/> frames.</summary>
    public void setAction(int wait) => mv.Move(ChangeType.Scale, Vector3.One, POP_FRAMES, wait, null, null);

    private static string Logged(string message)
    {
        Log.Error(message);
        return message;
    }
}
