using System.Numerics;

namespace Vesk.Platform.UI;

/// <summary>
/// A long list or grid in a vertical <see cref="ScrollRect"/> on the same object that builds only
/// the cells in view (plus one row): cells scrolled out are reused for the rows scrolled in, so a
/// list of hundreds costs per frame what its visible cells cost. Each cell is a
/// <see cref="CellTemplate"/> instance (or made by <see cref="CreateCell"/>) placed in the scroll
/// view's content; <see cref="BindCell"/> writes row <c>index</c>'s data into a cell every time the
/// cell is given that row, so the rows' data lives with the caller, never in the cells.
/// </summary>
public sealed class RecyclingList : Component
{
    private readonly Dictionary<int, SceneObject> shown = new();
    private readonly Dictionary<SceneObject, int> indexOf = new();
    private readonly List<SceneObject> spare = new();
    private readonly List<int> leaving = new();
    private ScrollRect? scroll;
    private int count;
    private int firstShown = -1;
    private int lastShown = -1;
    private bool dirty = true;

    /// <summary>Template path of one cell.</summary>
    public string CellTemplate { get; set; } = "";

    /// <summary>Makes a cell in code, under the given content object, instead of the template.</summary>
    public Func<SceneObject, SceneObject>? CreateCell { get; set; }

    /// <summary>Called once for each new cell, to wire its buttons (use <see cref="IndexOfCell"/> in the handlers).</summary>
    public Action<SceneObject>? CellCreated { get; set; }

    /// <summary>Writes row <c>index</c>'s data into a cell; called whenever a cell takes a row.</summary>
    public Action<SceneObject, int>? BindCell { get; set; }

    /// <summary>Size of one cell; a width of 0 makes each cell as wide as the content minus its padding.</summary>
    public Vector2 CellSize { get; set; } = new(0, 100);

    /// <summary>Gap between columns (x) and rows (y).</summary>
    public Vector2 CellSpacing { get; set; }

    public int Columns { get; set; } = 1;
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Number of rows of data (cells in a grid).</summary>
    public int Count => count;

    /// <summary>The cells in use, with the index each one shows.</summary>
    public IReadOnlyDictionary<int, SceneObject> VisibleCells => shown;

    /// <summary>Every cell made so far (shown or spare): stays near the number that fits in the view.</summary>
    public int CellsBuilt => indexOf.Count + spare.Count;

    private ScrollRect Scroll => scroll ??= GameObject.GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException($"a recycling list needs a scroll view on {GameObject.Path}");

    private SceneObject Content => Scroll.Content
        ?? throw new InvalidOperationException($"the scroll view on {GameObject.Path} has no content");

    private float Pitch => CellSize.Y + CellSpacing.Y;

    private int Rows => (count + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);

    /// <summary>Shows <paramref name="rows"/> rows, rebinding every visible cell; the scroll position is kept where it can be.</summary>
    public void SetCount(int rows)
    {
        if (rows < 0) throw new ArgumentOutOfRangeException(nameof(rows), "a list cannot have fewer than no rows");
        count = rows;
        RefreshAll();
    }

    /// <summary>Rebinds the cell of <paramref name="index"/> if it is in view (its data changed).</summary>
    public void Refresh(int index)
    {
        if (shown.TryGetValue(index, out var cell)) Bind(cell, index);
    }

    /// <summary>Rebinds every cell in view.</summary>
    public void RefreshAll()
    {
        foreach (var cell in shown.Values) spare.Add(cell);
        shown.Clear();
        indexOf.Clear();
        dirty = true;
        UpdateCells();
    }

    /// <summary>The row a cell shows now, or −1 (a spare cell): lets late work,
    /// like a thumbnail that finished loading, check it still belongs.</summary>
    public int IndexOfCell(SceneObject cell) => indexOf.TryGetValue(cell, out var i) ? i : -1;

    /// <summary>The last row that has a cell now (-1 when none).</summary>
    public int LastShown => lastShown;

    /// <summary>The list's scroll view.</summary>
    public ScrollRect ScrollView => Scroll;

    /// <summary>The cell showing <paramref name="index"/>, or null when that row is out of view.</summary>
    public SceneObject? CellFor(int index) => shown.GetValueOrDefault(index);

    /// <summary>Scrolls so that row <paramref name="index"/> is at the top of the view (as far as the list allows).</summary>
    public void ScrollTo(int index)
    {
        var row = Math.Clamp(index, 0, Math.Max(0, count - 1)) / Math.Max(1, Columns);
        Layout();
        Scroll.SetOffset(new Vector2(Scroll.Offset.X, PaddingTop + row * Pitch));
        UpdateCells();
    }

    protected internal override void Start() => UpdateCells();

    protected internal override void LateUpdate() => UpdateCells();

    /// <summary>Sizes the content to hold every row, then gives the rows in view their cells.</summary>
    private void UpdateCells()
    {
        Layout();
        var view = (Scroll.Viewport ?? GameObject).Rect?.Size.Y ?? 0;
        var offset = Scroll.Offset.Y;
        var columns = Math.Max(1, Columns);
        var first = 0;
        var last = -1;
        if (count > 0 && Pitch > 0)
        {
            var firstRow = Math.Max(0, (int)MathF.Floor((offset - PaddingTop) / Pitch));
            var lastRow = Math.Min(Rows - 1, (int)MathF.Floor((offset + view - PaddingTop) / Pitch));
            first = firstRow * columns;
            last = Math.Min(count - 1, (lastRow + 1) * columns - 1);
        }
        if (!dirty && first == firstShown && last == lastShown) return;
        dirty = false;
        firstShown = first;
        lastShown = last;

        leaving.Clear();
        foreach (var index in shown.Keys)
            if (index < first || index > last) leaving.Add(index);
        foreach (var index in leaving)
        {
            var cell = shown[index];
            shown.Remove(index);
            indexOf.Remove(cell);
            spare.Add(cell);
        }
        for (var index = first; index <= last; index++)
        {
            if (shown.ContainsKey(index)) continue;
            var cell = TakeCell();
            if (cell is null) return;
            shown[index] = cell;
            indexOf[cell] = index;
            Place(cell, index);
            Bind(cell, index);
        }
        foreach (var cell in spare) cell.SetActive(false);
    }

    private void Layout()
    {
        var content = Content.Rect ?? throw new InvalidOperationException($"the content of {GameObject.Path} has no rectangle");
        var rows = Rows;
        var height = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        if (MathF.Abs(content.Size.Y - height) > 0.01f) content.SetSize(content.Size with { Y = height });
    }

    private SceneObject? TakeCell()
    {
        if (spare.Count > 0)
        {
            var reused = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            reused.SetActive(true);
            return reused;
        }
        SceneObject? made;
        if (CreateCell is not null) made = CreateCell(Content);
        else if (CellTemplate.Length > 0) made = GameRuntime.Running.Resources.Instantiate(CellTemplate, Content);
        else
        {
            Log.Error($"[UI]: the list on {GameObject.Path} has neither a cell template nor a way to make cells");
            return null;
        }
        if (made is null)
        {
            Log.Error($"[UI]: the list on {GameObject.Path} could not make a cell from {CellTemplate}");
            return null;
        }
        made.EnsureRect();
        try
        {
            CellCreated?.Invoke(made);
        }
        catch (Exception e)
        {
            Log.Error($"[UI]: setting up a cell of the list on {GameObject.Path} failed: {e}");
        }
        return made;
    }

    private void Place(SceneObject cell, int index)
    {
        var columns = Math.Max(1, Columns);
        var width = CellSize.X > 0 ? CellSize.X : Content.Rect!.Size.X - PaddingLeft - PaddingRight;
        var size = new Vector2(width, CellSize.Y);
        var rect = cell.Rect!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.SizeDelta = size;
        var x = PaddingLeft + index % columns * (width + CellSpacing.X);
        var y = PaddingTop + index / columns * Pitch;
        rect.AnchoredPosition = new Vector2(x + rect.Pivot.X * size.X, -y - (1 - rect.Pivot.Y) * size.Y);
    }

    private void Bind(SceneObject cell, int index)
    {
        if (BindCell is null) return;
        try
        {
            BindCell(cell, index);
        }
        catch (Exception e)
        {
            Log.Error($"[UI]: binding row {index} of the list on {GameObject.Path} failed: {e}");
        }
    }
}
