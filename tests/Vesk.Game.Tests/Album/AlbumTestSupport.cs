using System.Numerics;
using Vesk.Content;
using Vesk.Game.Tests.Menu;
using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Album;

/// <summary>
/// Goods packs for the album tests, made by the content build itself: a key drawing with her voice,
/// a setting sheet without one, and a paged script. Beside them a pack with one thumbnail and the
/// pack of a second script that lacks its controller.
/// </summary>
public sealed class AlbumTestPacks : IMenuTestPacks
{
    public const string VoicedImage = "gc_image_item_00008";   // Goods010
    public const string SilentImage = "gc_image_item_00011";   // Goods013, its thumbnail left out
    public const string Script = "gc_anim_item_00009";         // Goods011
    public const string ScriptWithoutController = "gc_anim_item_00010"; // Goods012
    public const string ThumbnailPack = "album_test_thumbs";
    public const string VoicedImageThumbnail = "gc_thum_item_00008";

    private static readonly Lazy<IReadOnlyList<TestPack>> Built = new(() =>
    {
        var packs = SelectedPacks.Build(1, [VoicedImage, SilentImage, Script])
            .Select(p => new TestPack(p.Name, p.Group, p.Files.Select(f => new TestPackFile(f.FileName, f.Bytes)).ToList()))
            .ToList();
        packs.Add(new(ScriptWithoutController, "goods01", [new("readme.txt", "no controller"u8.ToArray())]));
        packs.Add(new(ThumbnailPack, "system", [new(VoicedImageThumbnail + ".png", MenuContent.Png)]));
        return packs;
    });

    public IEnumerable<TestPack> Packs() => Built.Value;
}

/// <summary>The menu on the album page, with helpers to hold goods and to tap cells where the player would.</summary>
internal sealed class AlbumPage : IDisposable
{
    public const string Panel = "MainMenu/ContentsArea/" + Cut_MMContents_Album.PANEL_NAME;
    public const string PlayerPanel = "MainMenu/ContentsArea/" + Cut_MMContents_MediaPlayer.PANEL_NAME;

    public AlbumPage(MenuBackend backend, Action<Inventory>? hold = null, Action<Vesk.Game.Tests.Startup.TestDevice>? prepare = null)
    {
        Menu = new MenuGame(backend, prepare);
        hold?.Invoke(Menu.Save.items.inventory);
        Menu.Driver.assetMng!.LoadBundle(AlbumTestPacks.ThumbnailPack);
        Menu.TapFooter("AlbumButton");
        Assert.IsType<Cut_MMContents_Album>(Menu.Current);
    }

    public MenuGame Menu { get; }

    public Cut_MMContents_Album Album => Assert.IsType<Cut_MMContents_Album>(Menu.Cuts.getCut(Menu.CutNames.IndexOf(nameof(Cut_MMContents_Album))));

    public Cut_MMContents_MediaPlayer Player => Assert.IsType<Cut_MMContents_MediaPlayer>(Menu.Current);

    public RecyclingList Grid => Menu.Find(Panel + "/" + Cut_MMContents_Album.GridPath)!.GetComponent<RecyclingList>()!;

    public string Counter => Menu.TextAt(Panel + "/GoodsListPanel/ItemNumGroup/ItemNumberText");

    public List<ItemName> Listed => Album.list.Select(t => t.info.stats.name).ToList();

    public void TapAlbum(string path)
    {
        Menu.TapPage(Cut_MMContents_Album.PANEL_NAME + "/" + path);
        Menu.Game.Step();
    }

    public void TapPlayer(string path)
    {
        Menu.TapPage(Cut_MMContents_MediaPlayer.PANEL_NAME + "/" + path);
        Menu.Game.Step();
    }

    /// <summary>The cell showing <paramref name="item"/>, scrolled into view.</summary>
    public SceneObject Cell(ItemName item)
    {
        var index = Listed.IndexOf(item);
        Assert.True(index >= 0, item + " is not listed");
        Grid.ScrollTo(index);
        Menu.Game.Step();
        return Grid.CellFor(index) ?? throw new InvalidOperationException(item + " has no cell in view");
    }

    /// <summary>Taps the cell of <paramref name="item"/> where the player would, checking nothing covers it.</summary>
    public void TapCell(ItemName item)
    {
        var cell = Cell(item);
        var hit = Menu.Game.Runtime.Events.Raycast(cell.CanvasCenter);
        Assert.True(hit == cell || (hit is not null && IsBelow(hit, cell)), $"a tap on the cell of {item} reaches {hit?.Path ?? "nothing"}");
        Menu.Game.TapAt(cell.CanvasCenter);
        Menu.Game.Step();
    }

    public void Wheel(Vector2 at, float notches)
    {
        Menu.Game.Runtime.Injector.Wheel(at, notches);
        Menu.Game.Step();
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        Menu.Game.Runtime.Injector.Drag(from, to);
        Menu.Game.Step(10);
    }

    public void PressKey(Key key)
    {
        Menu.Game.Runtime.Injector.PressKey(key);
        Menu.Game.Step();
    }

    private static bool IsBelow(SceneObject hit, SceneObject target)
    {
        for (var o = hit.Parent; o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    public void Dispose() => Menu.Dispose();
}
