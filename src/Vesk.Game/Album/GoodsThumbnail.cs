using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// One goods item of the album: its catalogue record and live inventory record, shown in a cell of
/// "Title/Prefabs/Album_GoodsItem" while the grid has it in view. A held item shows its thumbnail
/// and opens the media player; an item not held shows the mask and cannot be tapped.
/// </summary>
public sealed class GoodsThumbnail
{
    public const string Template = "Title/Prefabs/Album_GoodsItem";
    public const string MaskSprite = "Title/UI_sprite/album_mask";

    public readonly Cut_MMContents_Album parentCut;
    public readonly GoodsInfomationSet info;
    public Image? icon;
    public SceneObject? imgNew;
    public SceneObject? imgFav;
    public Button? button;

    private Sprite? thumbnail;
    private bool thumbnailLooked;

    public GoodsThumbnail(Cut_MMContents_Album set_parent, GoodsInfomationSet goods)
    {
        parentCut = set_parent;
        info = goods;
    }

    public bool IsHeld => info.inv.now >= 1;

    /// <summary>Shows this item in <paramref name="cell"/>, overwriting whatever another item left there.</summary>
    public void Bind(SceneObject cell)
    {
        icon = cell.GetComponent<Image>();
        button = cell.GetComponent<Button>();
        imgNew = cell.Find("NewImage");
        imgFav = cell.Find("FavoriteImage");
        if (icon is null || button is null || imgNew is null || imgFav is null)
            Log.Error($"[{nameof(GoodsThumbnail)}]: {Template} lacks its picture, button or marks at {cell.Path}");
        if (icon is not null)
        {
            // A held item whose thumbnail is missing keeps the cell's default picture and still opens.
            icon.Sprite = IsHeld ? Thumbnail() ?? Mask : Mask;
            icon.Color = Color.White;
        }
        if (button is not null)
        {
            button.Interactable = IsHeld;
            button.OnClick.RemoveAllListeners();
            if (IsHeld) button.OnClick.AddListener(() => onClick(info));
        }
        UpdateIcon();
    }

    /// <summary>Forgets the cell, which now shows another item.</summary>
    public void Unbind()
    {
        icon = null;
        button = null;
        imgNew = null;
        imgFav = null;
    }

    public void UpdateIcon()
    {
        imgFav?.SetActive(info.inv.isFavorite);
        imgNew?.SetActive(info.inv.isNew);
    }

    public void onClick(GoodsInfomationSet goods)
    {
        parentCut.parent.sndMng.playButtonPushSE();
        if (goods.stats.type is ItemType.AR or ItemType.Anima or ItemType.Image or ItemType.Book)
            parentCut.OpenMediaPlayer(goods);
        UpdateIcon();
    }

    private static Sprite Mask => GameRuntime.Running.Resources.LoadSprite(MaskSprite);

    private Sprite? Thumbnail()
    {
        if (thumbnailLooked) return thumbnail;
        thumbnailLooked = true;
        var name = info.stats.thumbnail;
        thumbnail = string.IsNullOrEmpty(name) ? null : AssetDataManager.Instance?.LoadAsset<Sprite>(name);
        if (thumbnail is null) Log.Warning($"[{nameof(GoodsThumbnail)}]: the thumbnail '{name}' of {info.stats.name} is not in the loaded packs");
        return thumbnail;
    }
}
