using System.Numerics;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>One product row, an instance of "Title/Prefabs/Button_Shop_ItemList", as the shop pages fill it.</summary>
public sealed class ShopItemRow
{
    public const string Template = "Title/Prefabs/Button_Shop_ItemList";

    public readonly SceneObject root;
    public readonly Button button;
    public readonly SceneObject mark;
    private readonly Image background;
    private readonly Image thumbnail;
    private readonly Text name;
    private readonly Text description;
    private readonly Text price;

    private ShopItemRow(SceneObject root, Button button, SceneObject mark, Image background, Image thumbnail, Text name, Text description, Text price)
    {
        this.root = root;
        this.button = button;
        this.mark = mark;
        this.background = background;
        this.thumbnail = thumbnail;
        this.name = name;
        this.description = description;
        this.price = price;
    }

    /// <summary>A new row under <paramref name="parent"/>; null, with a log line, when the template or one of its parts is missing.</summary>
    public static ShopItemRow? Create(SceneObject parent)
    {
        var root = GameRuntime.Running.Resources.Instantiate(Template, parent);
        if (root is null) return null;
        root.LocalPosition = Vector3.Zero;
        root.LocalScale = Vector3.One;
        var button = root.GetComponent<Button>();
        var background = root.GetComponent<Image>();
        var mark = root.Find("DisnableMark");
        var thumbnail = root.Find("ItemInfomation/ThubnailImage")?.GetComponent<Image>();
        var name = root.Find("ItemInfomation/NameText")?.GetComponent<Text>();
        var description = root.Find("ItemInfomation/DiscriptText")?.GetComponent<Text>();
        var price = root.Find("ItemInfomation/PriceText")?.GetComponent<Text>();
        if (button is null || background is null || mark is null || thumbnail is null || name is null || description is null || price is null)
        {
            Log.Error($"[ShopItemRow]: {Template} lacks one of its parts");
            root.Destroy();
            return null;
        }
        return new ShopItemRow(root, button, mark, background, thumbnail, name, description, price);
    }

    public void SetBackground(string builtInSprite) => background.Sprite = GameRuntime.Running.Resources.LoadSprite(builtInSprite);

    /// <summary>Shows the picture of that name from the loaded packs; without one the thumbnail stays empty.</summary>
    public void SetThumbnail(AssetDataManager? packs, string pictureName)
    {
        // A menu without its pack loader has said so when it started.
        var sprite = pictureName.Length == 0 ? null : packs?.LoadAsset<Sprite>(pictureName);
        thumbnail.Sprite = sprite;
        thumbnail.Color = sprite is null ? new Color(1, 1, 1, 0) : Color.White;
    }

    public void SetTexts(string title, string text, string priceText)
    {
        name.Value = title;
        description.Value = text;
        price.Value = priceText;
    }

    public void SetMark(bool shown) => mark.SetActive(shown);

    public void OnClick(Action call) => button.OnClick.AddListener(call);
}
