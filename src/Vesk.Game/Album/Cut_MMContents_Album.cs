using Strata;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The album page: every collectible goods item of the catalogue as a thumbnail grid, held ones with
/// their picture, the others masked; four category filters, favourites first, and the held count.
/// The grid recycles its cells, so each <see cref="GoodsThumbnail"/> is the row's data and is bound
/// to whichever cell shows it.
/// </summary>
public sealed class Cut_MMContents_Album : MenuSceneScript.Cut_MMContents_Interface
{
    public const string CUT_TITLE = "アルバム";
    public const string PANEL_NAME = "AlbumScreen";
    public const string GridPath = "GoodsListPanel/Scroll View";

    public List<GoodsThumbnail> list = new();
    public SceneObject? contents;
    public ItemType nowFilter = ItemType.None;
    public MoveGameObject? mvCtrl;
    public Button? btnImage, btnSound, btnAnima, btnAR, btnFav;
    public SceneObject? goImageCursol, goSoundCursol, goAnimaCursol, goARCursol, goFavCursol;
    public Text? txtItemNumber;
    public bool enable_favorite;

    private readonly SaveData save;
    private readonly RecyclingList? grid;
    private readonly Dictionary<SceneObject, GoodsThumbnail> cellOwners = new();

    public Cut_MMContents_Album(MenuSceneScript set_parent) : base(set_parent, false)
    {
        save = SaveData.Instance;
        setMenuContents(PANEL_NAME, CUT_TITLE);
        setEnable(true);
        mvCtrl = panel?.AddComponent<MoveGameObject>();
        contents = Part(GridPath + "/Viewport/Content");
        grid = FindBelow<RecyclingList>(GridPath);
        if (grid is not null) grid.BindCell = BindCell;
        btnImage = FilterButton("GoodsTypeListPanel/TypeImageButton", ItemType.Image);
        btnSound = FilterButton("GoodsTypeListPanel/TypeSoundButton", ItemType.Book);
        btnAnima = FilterButton("GoodsTypeListPanel/TypeAnimaButton", ItemType.Anima);
        btnAR = FilterButton("GoodsTypeListPanel/TypeARButton", ItemType.AR);
        btnFav = FindBelow<Button>("GoodsListPanel/FavoritButton");
        setButton(btnFav, "GoodsListPanel/FavoritButton", onClickFavoriteButton);
        goImageCursol = Part("GoodsTypeListPanel/TypeImageButton/Cursol");
        goSoundCursol = Part("GoodsTypeListPanel/TypeSoundButton/Cursol");
        goAnimaCursol = Part("GoodsTypeListPanel/TypeAnimaButton/Cursol");
        goARCursol = Part("GoodsTypeListPanel/TypeARButton/Cursol");
        goFavCursol = Part("GoodsListPanel/FavoritButton/Cursol");
        txtItemNumber = FindBelow<Text>("GoodsListPanel/ItemNumGroup/ItemNumberText");
        enable_favorite = save.isFavorite;
    }

    public override void onCreate()
    {
        base.onCreate();
        list.Clear();
        makeIcons(ItemType.None);
        setTitle(CUT_TITLE);
    }

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        setFrameEnable(true, true);
    }

    public override void postChange()
    {
        base.postChange();
        // The media player in front cleared the title; the album shows its own again.
        setTitle(CUT_TITLE);
        foreach (var cell in list) cell.UpdateIcon();
    }

    public override void onRemove()
    {
        resetList();
        base.onRemove();
    }

    /// <summary>Lists every goods item of <paramref name="type"/> (all goods for <see cref="ItemType.None"/>), held or not.</summary>
    public void makeIcons(ItemType type)
    {
        resetList();
        parent.sndMng.playButtonPushSE();
        var stats = save.items.stats;
        var inventory = save.items.inventory.list;
        var goods = new List<GoodsInfomationSet>();
        for (var i = 0; i < stats.list.Count; i++)
        {
            var record = stats.getItemStats(i);
            if (record.type is ItemType.None or ItemType.Points or ItemType.EPs) continue;
            if (type != ItemType.None && record.type != type) continue;
            goods.Add(new GoodsInfomationSet(record, inventory[record.name]));
        }
        // Both orders are stable: catalogue order holds among equal keys.
        var ordered = enable_favorite ? goods.OrderByDescending(g => g.inv.isFavorite) : goods.OrderBy(g => g.id);
        var held = 0;
        foreach (var g in ordered)
        {
            list.Add(new GoodsThumbnail(this, g));
            if (g.inv.now >= 1) held++;
        }
        if (grid is not null)
        {
            grid.SetCount(list.Count);
            grid.ScrollTo(0);
        }
        CursolSet(type);
        if (txtItemNumber is not null) txtItemNumber.Value = "総数：" + held + " / " + list.Count;
        nowFilter = type;
    }

    /// <summary>Empties the list; the grid keeps its cells for the next listing.</summary>
    public void resetList()
    {
        foreach (var owner in cellOwners.Values) owner.Unbind();
        cellOwners.Clear();
        list.Clear();
        grid?.SetCount(0);
    }

    /// <summary>Filters by <paramref name="type"/>, or shows everything again when that filter is already in force.</summary>
    public void onClickFilterButton(ItemType type) => makeIcons(nowFilter == type ? ItemType.None : type);

    public void onClickFavoriteButton()
    {
        enable_favorite = !enable_favorite;
        goFavCursol?.SetActive(enable_favorite);
        save.isFavorite = enable_favorite;
        save.Save();
        makeIcons(ItemType.None);
    }

    public void CursolSet(ItemType type)
    {
        goImageCursol?.SetActive(type == ItemType.Image);
        goSoundCursol?.SetActive(type == ItemType.Book);
        goAnimaCursol?.SetActive(type == ItemType.Anima);
        goARCursol?.SetActive(type == ItemType.AR);
        goFavCursol?.SetActive(enable_favorite);
    }

    /// <summary>Opens the media player for a held goods item in front of everything; the album waits behind it.</summary>
    public void OpenMediaPlayer(GoodsInfomationSet goods) => parent.cutMng.InterruptCut(new Cut_MMContents_MediaPlayer(parent, goods));

    private void BindCell(SceneObject cell, int index)
    {
        if (cellOwners.TryGetValue(cell, out var previous)) previous.Unbind();
        var owner = list[index];
        cellOwners[cell] = owner;
        owner.Bind(cell);
    }

    private Button? FilterButton(string path, ItemType type)
    {
        setButton(null, path, () => onClickFilterButton(type));
        return FindBelow<Button>(path);
    }

    private SceneObject? Part(string path)
    {
        var found = panel?.Find(path);
        if (found is null) Log.Error($"[{nameof(Cut_MMContents_Album)}]: no {path} below {panel?.Path ?? "(no panel)"}");
        return found;
    }
}
