using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Sizes the result list for the number of goods drawn: one goods as one large picture, a few in
/// two columns, up to ten in three, the window around the icons and the back button below it.
/// </summary>
public static class GachaResultLayout
{
    private const float WindowCentreY = 20;
    private const float WindowPaddingX = 26;
    private const float WindowPaddingY = 30;
    private const float ButtonGap = 70;

    /// <summary>Columns and cell size (thumbnails are 10 : 7) for <paramref name="count"/> goods.</summary>
    public static (int Columns, Vector2 Cell) For(int count) => count switch
    {
        <= 1 => (1, new Vector2(400, 280)),
        <= 4 => (2, new Vector2(260, 182)),
        _ => (3, new Vector2(176, 123)),
    };

    public static void Apply(SceneObject window, SceneObject list, SceneObject backButton, int count)
    {
        var grid = list.GetComponent<GridLayoutGroup>() ?? throw new InvalidOperationException("the result list has no grid layout");
        var (columns, cell) = For(count);
        var rows = Math.Max(1, (count + columns - 1) / columns);
        grid.Columns = columns;
        grid.CellSize = cell;
        grid.PaddingTop = 0;
        var size = new Vector2(columns * cell.X + (columns - 1) * grid.CellSpacing.X, rows * cell.Y + (rows - 1) * grid.CellSpacing.Y);
        Place(list, size, WindowCentreY);
        var windowSize = size + new Vector2(WindowPaddingX, WindowPaddingY) * 2;
        Place(window, windowSize, WindowCentreY);
        var button = backButton.EnsureRect();
        button.AnchoredPosition = new Vector2(0, WindowCentreY - windowSize.Y / 2 - ButtonGap);
    }

    private static void Place(SceneObject o, Vector2 size, float centreY)
    {
        var rect = o.EnsureRect();
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(0, centreY);
    }
}
