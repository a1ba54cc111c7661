using System.Globalization;
using System.Text;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace Strata.Cut;

/// <summary>
/// Runs the cuts of one scene in list order once per frame. The front-most cut that is not
/// parallel is the current cut; parallel cuts in front of it run alongside it and cuts behind it
/// wait. A finished cut is removed and the next waiting cut becomes current.
/// </summary>
public class CutManager
{
    /// <summary>Cuts ever added by any manager; the value after each increment is the new cut's id, so ids never repeat.</summary>
    private static int addCutCount;

    private readonly List<ICut> cutList = new();

    /// <summary>
    /// Inserts <paramref name="new_cut"/> at <paramref name="insert_index"/> (0 is the front, the
    /// count appends) and returns the cut that then stands there: normally the new cut, or the
    /// cut its onCreate inserted in front of itself. Returns null, logged, for no cut or a bad index.
    /// </summary>
    public ICut? addCut(ICut? new_cut, int insert_index)
    {
        if (new_cut is null)
        {
            Log.Error("[CutManager]:Cut is Nullptr!");
            return null;
        }
        if (insert_index < 0 || insert_index > cutList.Count)
        {
            Log.Error("[CutManager]:IndexNum is Error => (" + insert_index.ToString(CultureInfo.InvariantCulture) + ")");
            return null;
        }
        cutList.Insert(insert_index, new_cut);
        // Interlocked only so that games running side by side (tests) never hand out one id twice.
        new_cut.setID(Interlocked.Increment(ref addCutCount));
        new_cut.onCreate();
        if (insert_index == 0 && cutList.Count > 0) cutList[0].postChange();
        return getCut(insert_index);
    }

    public ICut? addCut(ICut? new_cut) => addCut(new_cut, cutList.Count);

    /// <summary>Inserts in front of <paramref name="search_cut"/>; fails with the index error when it is not in the list.</summary>
    public ICut? addCutFront(ICut? new_cut, ICut? search_cut) => addCut(new_cut, searchCut(search_cut));

    /// <summary>Inserts right behind <paramref name="search_cut"/>, or at the front when it is not in the list.</summary>
    public ICut? addCutBack(ICut? new_cut, ICut? search_cut) => addCut(new_cut, searchCut(search_cut) + 1);

    /// <summary>Inserts at the front, taking over the screen at once.</summary>
    public ICut? InterruptCut(ICut? new_cut) => addCut(new_cut, 0);

    /// <summary>Takes a cut out of the list after its onRemove; false (and nothing called) when it is not in the list.</summary>
    public bool removeCut(ICut? rm_cut)
    {
        var index = searchCut(rm_cut);
        if (index < 0) return false;
        cutList[index].onRemove();
        // onRemove may itself change the list; take out the entry that still carries the id.
        index = searchCut(rm_cut);
        if (index >= 0) cutList.RemoveAt(index);
        return true;
    }

    internal int searchCut(ICut? search_cut)
    {
        if (search_cut is null) return -1;
        for (var i = 0; i < cutList.Count; i++)
            if (cutList[i].id == search_cut.id) return i;
        return -1;
    }

    public ICut? getCut(int index) => index >= 0 && index < cutList.Count ? cutList[index] : null;

    public ICut? getCut(ICut? search_cut) => getCut(searchCut(search_cut));

    /// <summary>The front-most cut that is not parallel, or null.</summary>
    public ICut? getCurrentCut()
    {
        foreach (var cut in cutList)
            if (!cut.flagParallel) return cut;
        return null;
    }

    /// <summary>
    /// Runs one frame: updates the parallel cuts in front of the current cut and the current cut,
    /// then removes finished cuts from the front and announces the new current cut with postChange.
    /// Both walks re-read the list at every step because hooks may add or remove cuts.
    /// </summary>
    public void doUpdate()
    {
        if (cutList.Count == 0) return;

        ICut? current = null;
        for (var i = 0; i < cutList.Count; i++)
        {
            var cut = cutList[i];
            if (cut.flagFirst)
            {
                cut.onFirstFrame();
                cut.flagFirst = false;
            }
            cut.onUpdate();
            if (i < cutList.Count && !cutList[i].flagParallel)
            {
                current = cutList[i];
                break;
            }
        }

        for (var i = 0; i < cutList.Count; i++)
        {
            var cut = cutList[i];
            if (cut.isFinish())
            {
                cut.preChange();
                if (!removeCut(cut)) continue;
                if (cutList.Count == 0) break;
                i--;
                continue;
            }
            // isFinish may have inserted a cut (an end effect) at this position.
            if (i >= cutList.Count) break;
            var standing = cutList[i];
            if (standing.flagParallel) continue;
            if (standing != current) standing.postChange();
            break;
        }
    }

    /// <summary>Lists the cuts, one a line ("index:[Class(P)]:ID=id"), into an on-screen text.</summary>
    public void DebugTextWrite(Text? textcmp)
    {
        if (textcmp is null) return;
        var listing = new StringBuilder();
        for (var i = 0; i < cutList.Count; i++)
        {
            var cut = cutList[i];
            listing.Append(i.ToString(CultureInfo.InvariantCulture)).Append(":[").Append(cut.GetType().Name);
            if (cut.flagParallel) listing.Append("(P)");
            listing.Append("]:ID=").Append(cut.id.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        textcmp.Value = listing.ToString();
    }
}
