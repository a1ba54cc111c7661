namespace Vesk.Platform.Raylib;

/// <summary>
/// Finds the quads of a frame that need not reach the GPU: those whose every pixel a hiding quad
/// queued after them paints over (a background under a full-window picture). A quad's pixels are
/// the ones whose centres lie inside it, so a box inside a hiding quad's box touches none that the
/// hiding quad leaves alone. Only the largest few hiding quads are kept: the big ones are what pay.
/// </summary>
internal sealed class CoveredQuads
{
    private const int MaxCovers = 8;
    private readonly ScreenBox[] covers = new ScreenBox[MaxCovers];

    /// <summary>Sets <paramref name="hidden"/>[i] for each quad in <paramref name="quads"/> (in drawing order) covered by a later one.</summary>
    public void Mark(ReadOnlySpan<QuadExtent> quads, Span<bool> hidden)
    {
        var count = 0;
        for (var i = quads.Length - 1; i >= 0; i--)
        {
            var box = quads[i].Visible;
            hidden[i] = box.IsEmpty || IsCovered(box, count);
            if (hidden[i] || !quads[i].Hides) continue;
            if (count < MaxCovers)
            {
                covers[count++] = box;
                continue;
            }
            var smallest = 0;
            for (var k = 1; k < count; k++)
                if (covers[k].Area < covers[smallest].Area) smallest = k;
            if (covers[smallest].Area < box.Area) covers[smallest] = box;
        }
    }

    private bool IsCovered(ScreenBox box, int count)
    {
        for (var k = 0; k < count; k++)
            if (covers[k].Contains(box)) return true;
        return false;
    }
}
