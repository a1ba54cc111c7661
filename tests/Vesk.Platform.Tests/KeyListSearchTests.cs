using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

/// <summary>Tab over a long list that builds only the rows in view and whose rows are mostly not controls the keys can reach.</summary>
public sealed class KeyListSearchTests : IDisposable
{
    private const string Row = """
        root:
          name: Row
          components:
            - Image: {}
            - Button: {}
        """;

    private const string Scene = """
        objects:
          - name: Canvas
            components: [Canvas]
            children:
              - name: Before
                rect: { anchor: top, size: [200, 80], pos: [0, -100] }
                components: [Image, Button]
              - name: List
                rect: { anchor: center, size: [600, 500] }
                components:
                  - Image: {}
                  - RectMask
                  - ScrollRect: { content: ./Content }
                  - RecyclingList: { cellTemplate: T/Row, cellSize: [0, 100] }
                children:
                  - name: Content
                    rect: topStretch
              - name: After
                rect: { anchor: bottom, size: [200, 80], pos: [0, 100] }
                components: [Image, Button]
        """;

    private readonly ResourceFolder res = new ResourceFolder("S").Write("T/Row.yaml", Row).Scene("S", Scene);
    private readonly HeadlessGame game;
    private readonly RecyclingList list;

    public KeyListSearchTests()
    {
        game = new HeadlessGame(res.Root);
        game.Boot(0);
        list = game.Get("Canvas/List").GetComponent<RecyclingList>()!;
        // Only rows 40 and 41 of 60 take taps (the goods held, in a grid of all goods).
        list.BindCell = (cell, index) => cell.GetComponent<Button>()!.Interactable = index is 40 or 41;
        list.SetCount(60);
        game.Step();
    }

    private string Focused()
    {
        var focused = game.Runtime.Keys.Focused;
        return focused is null ? "(none)" : focused.GameObject.Name == "Row" ? "row " + list.IndexOfCell(focused.GameObject)
            : focused.GameObject.Name;
    }

    /// <summary>Presses Tab and steps until the focus has settled on something (the list may page down for a while).</summary>
    private string Tab()
    {
        game.Runtime.Injector.PressKey(Key.Tab);
        game.Step();
        for (var i = 0; i < 30 && game.Runtime.Keys.Focused is null; i++) game.Step();
        return Focused();
    }

    [Fact]
    public void Tab_pages_the_list_down_to_its_next_reachable_row_and_on_past_its_end()
    {
        Assert.Equal("Before", Tab());
        Assert.Equal("row 40", Tab());
        var row = game.Runtime.Keys.Focused!.GameObject;
        Assert.Same(row, game.Runtime.Events.Raycast(row.CanvasCenter));
        Assert.Equal("row 41", Tab());
        Assert.Equal("After", Tab());
        Assert.Equal("Before", Tab());
    }

    public void Dispose()
    {
        game.Dispose();
        res.Dispose();
    }
}
