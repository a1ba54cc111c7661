using System.Numerics;

namespace Vesk.Platform.UI;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>
/// Places the active children in a row, a column or a grid, top-left first. With
/// <see cref="FitContent"/> the group's own rectangle grows along the layout axis to hold them.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public bool FitContent { get; set; }

    internal abstract void Arrange();

    protected IEnumerable<RectTransform> Items =>
        GameObject.Children.Where(c => c.ActiveSelf && c.Rect is not null).Select(c => c.Rect!);

    /// <summary>Puts a child's upper-left corner at (x, −y) from the group's upper-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -y - (1 - child.Pivot.Y) * size.Y);
    }

    protected void Fit(float width, float height, bool alongX)
    {
        if (!FitContent || Rect is null) return;
        var size = Rect.Size;
        Rect.SetSize(alongX ? size with { X = width } : size with { Y = height });
    }
}

/// <summary>A row (<see cref="LayoutAxis.Horizontal"/>) or column of children at their own sizes.</summary>
public sealed class LinearLayoutGroup : LayoutGroup
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;

    internal override void Arrange()
    {
        float x = PaddingLeft, y = PaddingTop;
        var first = true;
        foreach (var item in Items)
        {
            var size = item.Size;
            if (!first)
            {
                if (Axis == LayoutAxis.Horizontal) x += Spacing;
                else y += Spacing;
            }
            first = false;
            Place(item, x, y, size);
            if (Axis == LayoutAxis.Horizontal) x += size.X;
            else y += size.Y;
        }
        Fit(x + PaddingRight, y + PaddingBottom, Axis == LayoutAxis.Horizontal);
    }
}

/// <summary>Cells of one size, <see cref="Columns"/> to a row, filled left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int Columns { get; set; } = 1;

    /// <summary>A last row with fewer cells than <see cref="Columns"/> sits in the middle instead of at the left.</summary>
    public bool CentreLastRow { get; set; }

    internal override void Arrange()
    {
        var columns = Math.Max(1, Columns);
        var lastRow = -1;
        var shift = 0f;
        if (CentreLastRow)
        {
            var count = Items.Count();
            lastRow = (count - 1) / columns;
            shift = ((lastRow + 1) * columns - count) * (CellSize.X + CellSpacing.X) / 2;
        }
        var index = 0;
        foreach (var item in Items)
        {
            var col = index % columns;
            var row = index / columns;
            var x = PaddingLeft + col * (CellSize.X + CellSpacing.X) + (row == lastRow ? shift : 0);
            Place(item, x, PaddingTop + row * (CellSize.Y + CellSpacing.Y), CellSize);
            index++;
        }
        var rows = (index + columns - 1) / columns;
        var height = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        Fit(0, height, alongX: false);
    }
}

internal static class Layout
{
    /// <summary>Arranges every active layout group, innermost first so parents see their children's sizes.</summary>
    public static void Apply(IEnumerable<Scene> scenes)
    {
        List<LayoutGroup>? groups = null;
        foreach (var scene in scenes)
            foreach (var o in scene.AllObjects())
            {
                if (!o.ActiveInHierarchy) continue;
                var g = o.GetComponent<LayoutGroup>();
                if (g is { Enabled: true }) (groups ??= new()).Add(g);
            }
        if (groups is null) return;
        for (var i = groups.Count - 1; i >= 0; i--) groups[i].Arrange();
    }
}
