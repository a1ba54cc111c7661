/*
 * Binds one header count to the scene objects below a given parent. The constructor looks the
 * parts up once, and Update reads the inventory and rewrites the text, so a changed count shows
 * only after the next call.
 */
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>A count of the header: the item's count in "PointText"; a coin viewer adds the paid coin to the free one.</summary>
public sealed class PointViewer
{
    public Image? boxImage;
    public Text? pointText;
    public Button? recoverButton;
    public ItemName type;
    public SaveData save = SaveData.Instance;

    public PointViewer(SceneObject? set_parent, ItemName set_type)
    {
        type = set_type;
        if (set_parent is null)
        {
            Log.Error("[PointViewer]: no viewer object for " + set_type);
            return;
        }
        boxImage = set_parent.Find("BoxImage")?.GetComponent<Image>();
        pointText = set_parent.Find("PointText")?.GetComponent<Text>();
        recoverButton = set_parent.Find("RecoveryButton")?.GetComponent<Button>();
        if (boxImage is null || pointText is null) Log.Error("[PointViewer]: " + set_parent.Path + " lacks BoxImage or PointText");
    }

    public void Update()
    {
        // Null when the parent or its "PointText" was not found; the constructor has logged that.
        if (pointText is null) return;
        var inventory = save.items.inventory;
        // Summed as long, so two large counts cannot wrap.
        var count = (long)inventory.getNow(type);
        if (type == ItemName.FreeTC) count += inventory.getNow(ItemName.CompTC);
        pointText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
