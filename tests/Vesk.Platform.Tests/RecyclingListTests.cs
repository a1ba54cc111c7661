/*
 * Scrolls a list of up to 705 rows through a view of five and checks that reused cells show the
 * right data. Goods holds the booted game, the list and the owned flags: a tap finds the row its
 * cell shows at that moment, flips the flag and refreshes the row, and binding writes the flag
 * back into the label. The state lives in the flags and not in the cells, so it survives
 * recycling. Expected points are canvas coordinates with y pointing up, on a canvas of 640 × 1136.
 */
using System.Numerics;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

public class RecyclingListTests
{
    /// <summary>
    /// The label is found by its name when a cell is bound or read, so the child must stay called
    /// Label.
    /// </summary>
    private const string Row = """
        root:
          name: Row
          components:
            - Image: { color: "#FFFFFF" }
            - Button: {}
          children:
            - name: Label
              rect: stretch
              components:
                - Text: { value: "", fontSize: 24 }
        """;

    // A 600 × 500 view: five rows of 100 (with 0 spacing) are in view at a time.
    private const string ListScene = """
        objects:
          - name: Canvas
            components: [Canvas]
            children:
              - name: List
                rect: { anchor: center, size: [600, 500] }
                components:
                  - Image: { color: "#202020", raycastTarget: true }
                  - RectMask
                  - ScrollRect: { content: ./Content }
                  - RecyclingList: { cellTemplate: T/Row, cellSize: [0, 100], columns: COLUMNS }
                children:
                  - name: Content
                    rect: topStretch
        """;

    /// <summary>A list of goods names with an owned flag per row that a tap on the row toggles.</summary>
    private sealed class Goods : IDisposable
    {
        private readonly ResourceFolder res;

        /// <summary>
        /// The flags and both callbacks are in place before the count is set, because showing rows
        /// needs them. The step afterwards lets the first layout happen.
        /// </summary>
        public Goods(int count, int columns = 1)
        {
            res = new ResourceFolder("S").Write("T/Row.yaml", Row).Scene("S", ListScene.Replace("COLUMNS", columns.ToString()));
            Game = new HeadlessGame(res.Root);
            Game.Boot(0);
            Owned = new bool[count];
            List = Game.Get("Canvas/List").GetComponent<RecyclingList>()!;
            // This runs when a cell is made, not when it is given another row. The handler
            // therefore asks for the index at the moment of the tap; an index captured here would
            // go stale after scrolling.
            List.CellCreated = cell => cell.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                var index = List.IndexOfCell(cell);
                Owned[index] = !Owned[index];
                List.Refresh(index);
            });
            // Binding writes the whole label, with or without the star, because a reused cell
            // still carries the text of its former row.
            List.BindCell = (cell, index) =>
                cell.Find("Label")!.GetComponent<Text>()!.Value = $"商品{index:000}" + (Owned[index] ? " ★" : "");
            List.SetCount(count);
            Game.Step();
        }

        public HeadlessGame Game { get; }
        public RecyclingList List { get; }
        public bool[] Owned { get; }
        public ScrollRect Scroll => List.GameObject.GetComponent<ScrollRect>()!;

        /// <summary>
        /// Works for rows that have a cell at the moment; a row scrolled out of view has none to
        /// read.
        /// </summary>
        public string LabelOf(int index) => List.CellFor(index)!.Find("Label")!.GetComponent<Text>()!.Value;

        /// <summary>Every shown cell's label, checked against its own row.</summary>
        public void AssertCellsShowTheirRows()
        {
            Assert.NotEmpty(List.VisibleCells);
            foreach (var (index, cell) in List.VisibleCells)
            {
                Assert.True(cell.ActiveSelf);
                Assert.StartsWith($"商品{index:000}", cell.Find("Label")!.GetComponent<Text>()!.Value);
            }
        }

        /// <summary>The label under a canvas point, as the player sees it.</summary>
        public string LabelAt(Vector2 point) => Game.Runtime.Events.Raycast(point)!.Find("Label")!.GetComponent<Text>()!.Value;

        /// <summary>
        /// The game is shut down before the folder it reads from is deleted.
        /// </summary>
        public void Dispose()
        {
            Game.Dispose();
            res.Dispose();
        }
    }

    /// <summary>
    /// The view is 500 high around y = 568, so its top edge is at 818 and the middle of the first
    /// 100-high row at 768.
    /// </summary>
    private static readonly Vector2 TopRow = new(320, 568 + 250 - 50);

    [Fact]
    public void A_recycled_list_keeps_each_rows_data_when_scrolled_away_and_back()
    {
        using var goods = new Goods(705);
        Assert.Equal("商品000", goods.LabelAt(TopRow));
        goods.Game.TapAt(TopRow);
        // Two rows of 100 further down is row 2.
        goods.Game.TapAt(TopRow + new Vector2(0, -200));
        Assert.Equal("商品000 ★", goods.LabelAt(TopRow));
        Assert.Equal("商品002 ★", goods.LabelOf(2));

        // Drag to the bottom like a player; the cells are reused, never more than the view needs.
        for (var i = 0; i < 95; i++)
        {
            // Each drag covers 770 units, so 95 of them make 73,150, more than the 70,000 that 705
            // rows can scroll behind a view of 500. The drag starts at y = 330, just inside the
            // lower edge at 318.
            goods.Game.Runtime.Injector.Drag(new Vector2(320, 330), new Vector2(320, 1100));
            goods.Game.Step(10);
            goods.AssertCellsShowTheirRows();
            // Between two row positions the view cuts into a sixth row, so six cells are enough
            // however far the list is scrolled.
            Assert.True(goods.List.CellsBuilt <= 6, $"{goods.List.CellsBuilt} cells for a view of five rows");
        }
        goods.Game.Step();
        Assert.Equal(0f, goods.Scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(70500, goods.List.GameObject.Find("Content")!.Rect!.Size.Y, 1);
        // The lowest row's middle is 50 above the bottom edge, at y = 368.
        Assert.Equal("商品704", goods.LabelAt(new Vector2(320, 568 - 250 + 50)));
        goods.Game.TapAt(new Vector2(320, 568 - 250 + 50));
        Assert.True(goods.Owned[704]);

        // 1 is the top and 0 the bottom. The cells of the first rows have served other rows since,
        // so the stars seen now come from the flags.
        goods.Scroll.VerticalNormalizedPosition = 1;
        goods.Game.Step();
        goods.AssertCellsShowTheirRows();
        Assert.Equal("商品000 ★", goods.LabelAt(TopRow));
        Assert.Equal("商品001", goods.LabelOf(1));
        Assert.Equal("商品002 ★", goods.LabelOf(2));
        Assert.Equal([true, false, true], goods.Owned[..3]);
        Assert.DoesNotContain(goods.Game.LogLines, l => l.Contains("[UI]") || l.Contains("[Scene]"));
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_its_last_row_may_be_short()
    {
        using var goods = new Goods(705, columns: 4);
        // 705 items in 4 columns need 177 rows, since 176 hold 704; item 704 stands alone in the
        // last one.
        Assert.Equal(177 * 100, goods.List.GameObject.Find("Content")!.Rect!.Size.Y, 1);
        goods.List.CellSize = new Vector2(150, 100);
        goods.List.RefreshAll();
        // The list's left edge is at x = 20, so this cell's middle is at 20 + 150 + 75 = 245, and
        // at 818 − 150 = 668 in height.
        Assert.Equal(new Vector2(150, 100), goods.List.CellFor(5)!.Rect!.Size);
        // Row 1, column 1: the second cell of the second row.
        Assert.Equal(new Vector2(320 - 300 + 150 + 75, 568 + 250 - 150), goods.List.CellFor(5)!.CanvasCenter);

        // The last row cannot be brought to the top of the view, so the list stops at its end,
        // position 0.
        goods.List.ScrollTo(704);
        goods.Game.Step();
        goods.AssertCellsShowTheirRows();
        Assert.Equal(704, goods.List.VisibleCells.Keys.Max());
        Assert.Equal(0f, goods.Scroll.VerticalNormalizedPosition, 3);
        Assert.True(goods.List.CellsBuilt <= 6 * 4);
    }

    [Fact]
    public void A_shorter_list_hides_the_cells_it_no_longer_needs_and_a_recycled_cell_forgets_its_row()
    {
        using var goods = new Goods(705);
        goods.List.ScrollTo(300);
        goods.Game.Step();
        var cell = goods.List.CellFor(300)!;
        Assert.Equal(300, goods.List.IndexOfCell(cell));

        // Three rows are 300 high and fit into the view, so a list scrolled to row 300 has to
        // return to the top.
        goods.List.SetCount(3);
        goods.Game.Step();
        Assert.Equal(1f, goods.Scroll.VerticalNormalizedPosition, 3);
        Assert.Equal([0, 1, 2], goods.List.VisibleCells.Keys.Order());
        goods.AssertCellsShowTheirRows();
        // Surplus cells stay under Content, switched off and ready for reuse. Their index is −1,
        // so an old cell reference cannot be taken for a row.
        var hidden = goods.List.GameObject.Find("Content")!.Children.Where(c => !c.ActiveSelf).ToList();
        Assert.Equal(goods.List.CellsBuilt - 3, hidden.Count);
        Assert.All(hidden, c => Assert.Equal(-1, goods.List.IndexOfCell(c)));

        goods.List.SetCount(0);
        goods.Game.Step();
        Assert.Empty(goods.List.VisibleCells);
    }

    [Fact]
    public void A_list_without_a_way_to_make_cells_says_so()
    {
        // The text to remove must match the scene text exactly, or the template would stay in and
        // the test would check nothing. The list logs the problem and does not throw.
        using var res = new ResourceFolder("S").Scene("S", ListScene.Replace("COLUMNS", "1").Replace("cellTemplate: T/Row, ", ""));
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        game.Get("Canvas/List").GetComponent<RecyclingList>()!.SetCount(10);
        Assert.Contains(game.LogLines, l => l.Contains("[UI]: the list on Canvas/List has neither a cell template"));
    }
}
