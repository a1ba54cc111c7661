/*
 * Pins down the order in which a cut manager calls the hooks of the cuts in its list. The
 * recording cuts write each call into one shared journal, and the tests compare that journal after
 * an insertion or after one update. The current cut is the first one that is not parallel; it runs
 * each frame together with the parallel cuts in front of it, while those behind it wait. An update
 * first runs the active cuts and then removes finished ones, handing over to the next.
 */
using Strata.Cut;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.Cut;

public class CutManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so journal and manager start empty
    /// every time.
    /// </summary>
    private readonly List<string> journal = new();
    private readonly CutManager manager = new();

    /// <summary>
    /// With the default limit a cut does not end by itself within a test.
    /// </summary>
    private RecordingCut Cut(string name, int finishAfter = int.MaxValue, bool parallel = false) =>
        new(name, journal, finishAfter, parallel);

    /// <summary>
    /// Runs one update and returns just the calls it caused. The result is a copy, because the next
    /// call clears the shared journal.
    /// </summary>
    private List<string> Frame()
    {
        journal.Clear();
        manager.doUpdate();
        return journal.ToList();
    }

    /// <summary>
    /// Drops the calls of one hook, for tests where the polling of isFinish would only clutter the
    /// expected order.
    /// </summary>
    private List<string> Without(string hook, IEnumerable<string> entries) =>
        entries.Where(e => !e.EndsWith("." + hook, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Cuts_live_through_their_hooks_in_order_and_the_next_one_takes_over()
    {
        manager.addCut(Cut("A", finishAfter: 2));
        manager.addCut(Cut("B", finishAfter: 1));
        // Creation happens on insertion for both, but only A reaches the front and gets
        // postChange.
        Assert.Equal(["A.onCreate", "A.postChange", "B.onCreate"], journal);

        Assert.Equal(["A.onFirstFrame", "A.onUpdate", "A.isFinish"], Frame());
        // A's second update ends it. B is then asked whether it has finished too, and as it has
        // not, it becomes current within the same frame but is not updated until the next.
        Assert.Equal(["A.onUpdate", "A.isFinish", "A.preChange", "A.onRemove", "B.isFinish", "B.postChange"], Frame());
        // B waited two frames without a call; its first frame comes after its postChange.
        Assert.Equal(["B.onFirstFrame", "B.onUpdate", "B.isFinish", "B.preChange", "B.onRemove"], Frame());
        Assert.Empty(Frame());
        Assert.Null(manager.getCurrentCut());
    }

    [Fact]
    public void A_cut_put_in_front_takes_the_screen_and_the_old_current_cut_resumes_without_a_second_first_frame()
    {
        var a = Cut("A");
        manager.addCut(a);
        Frame();
        journal.Clear();

        var x = manager.InterruptCut(Cut("X", finishAfter: 2));
        Assert.Equal(["X.onCreate", "X.postChange"], journal);
        Assert.Same(x, manager.getCurrentCut());

        Assert.Equal(["X.onFirstFrame", "X.onUpdate"], Without("isFinish", Frame()));
        Assert.Equal(["X.onUpdate", "X.preChange", "X.onRemove", "A.postChange"], Without("isFinish", Frame()));
        Assert.Equal(["A.onUpdate"], Without("isFinish", Frame()));
        // One update came before the interruption and one after; A stood still for the two frames
        // in between.
        Assert.Equal(2, a.Updates);
    }

    /// <summary>
    /// BehindMissing names a neighbour that is not in the list. The cut then lands at index 0, as a
    /// not-found index of -1 plus one would give, and takes the screen.
    /// </summary>
    public enum Insertion { Append, FrontOfCurrent, BehindCurrent, BehindMissing, Interrupt }

    [Theory]
    [InlineData(Insertion.Append, 2, false)]
    [InlineData(Insertion.FrontOfCurrent, 0, true)]
    [InlineData(Insertion.BehindCurrent, 1, false)]
    [InlineData(Insertion.BehindMissing, 0, true)]
    [InlineData(Insertion.Interrupt, 0, true)]
    public void Insertions_land_where_asked_and_only_the_front_gets_post_change(Insertion how, int expectedIndex, bool becomesCurrent)
    {
        var current = Cut("A");
        manager.addCut(current);
        manager.addCut(Cut("B"));
        journal.Clear();

        var added = Cut("N");
        var returned = how switch
        {
            Insertion.Append => manager.addCut(added),
            Insertion.FrontOfCurrent => manager.addCutFront(added, current),
            Insertion.BehindCurrent => manager.addCutBack(added, current),
            Insertion.BehindMissing => manager.addCutBack(added, Cut("Stranger")),
            _ => manager.InterruptCut(added),
        };

        Assert.Same(added, returned);
        Assert.Same(added, manager.getCut(expectedIndex));
        Assert.Same(added, manager.getCut(added));
        Assert.Equal(becomesCurrent ? ["N.onCreate", "N.postChange"] : ["N.onCreate"], journal);
        Assert.Same(becomesCurrent ? added : current, manager.getCurrentCut());
    }

    /// <summary>
    /// The list holds two cuts when these run, so 3 is past the end while 2 would still append. A
    /// missing neighbour shows up as index -1, which is refused for insertion in front of it.
    /// </summary>
    public static TheoryData<string, string> FailedInsertions => new()
    {
        { "null", "[CutManager]:Cut is Nullptr!" },
        { "negative", "[CutManager]:IndexNum is Error => (-3)" },
        { "past the end", "[CutManager]:IndexNum is Error => (3)" },
        { "in front of a missing cut", "[CutManager]:IndexNum is Error => (-1)" },
    };

    [Theory]
    [MemberData(nameof(FailedInsertions))]
    public void Failed_insertions_log_their_line_and_leave_the_list_alone(string how, string expectedLine)
    {
        // The game is created only to capture log lines; it must exist before the insertion fails.
        // The cuts go into this class's own manager, not the one the game drives.
        using var test = new CutTestGame();
        var a = Cut("A");
        manager.addCut(a);
        manager.addCut(Cut("B"));
        journal.Clear();

        var added = Cut("N");
        var returned = how switch
        {
            "null" => manager.addCut(null, 0),
            "negative" => manager.addCut(added, -3),
            "past the end" => manager.addCut(added, 3),
            _ => manager.addCutFront(added, Cut("Stranger")),
        };

        Assert.Null(returned);
        Assert.Contains(expectedLine, test.Game.LogLines);
        Assert.Empty(journal);
        // An id is given out only on success, so a refused cut keeps its initial -1.
        Assert.Equal(-1, added.getID());
        Assert.Null(manager.getCut(2));
        Assert.Same(a, manager.getCut(0));
    }

    [Fact]
    public void Appending_at_the_count_is_allowed()
    {
        manager.addCut(Cut("A"));
        var b = Cut("B");
        // Index 1 equals the number of cuts, which is one past the last and still valid.
        Assert.Same(b, manager.addCut(b, 1));
    }

    [Fact]
    public void Parallel_cuts_in_front_run_alongside_the_current_cut_and_cuts_behind_it_wait()
    {
        // The order P1, C, P2, D puts a parallel cut on each side of the current one. Only P1 and
        // C run: P2 is parallel too, but stands behind C and gets no call in either frame.
        manager.addCut(Cut("P1", finishAfter: 1, parallel: true));
        var current = Cut("C");
        manager.addCut(current);
        manager.addCut(Cut("P2", parallel: true));
        manager.addCut(Cut("D"));
        Assert.Same(current, manager.getCurrentCut());

        // P1 finishes without handing the screen to anyone: C stays current and gets no postChange.
        Assert.Equal(
            ["P1.onFirstFrame", "P1.onUpdate", "C.onFirstFrame", "C.onUpdate",
             "P1.isFinish", "P1.preChange", "P1.onRemove", "C.isFinish"],
            Frame());
        Assert.Equal(["C.onUpdate", "C.isFinish"], Frame());
    }

    /// <summary>
    /// Without an ordinary cut nothing ends the run of active cuts, so the whole list is updated.
    /// </summary>
    [Fact]
    public void A_list_of_parallel_cuts_runs_them_all_and_has_no_current_cut()
    {
        var p1 = Cut("P1", parallel: true);
        var p2 = Cut("P2", parallel: true);
        manager.addCut(p1);
        manager.addCut(p2);

        Frame();
        Frame();

        Assert.Equal(2, p1.Updates);
        Assert.Equal(2, p2.Updates);
        Assert.Null(manager.getCurrentCut());
    }

    [Fact]
    public void Cuts_finished_one_behind_the_other_leave_together_and_the_next_unfinished_cut_takes_over()
    {
        manager.addCut(Cut("A", finishAfter: 1));
        var b = Cut("B");
        // B is marked as ended before it ever runs. It leaves in the same frame as A, with
        // preChange and onRemove but without postChange, a first frame or an update. The sweep
        // stops at C, the first unfinished cut, so D is not even asked.
        b.setCutEnd(true);
        manager.addCut(b);
        manager.addCut(Cut("C"));
        manager.addCut(Cut("D"));

        Assert.Equal(
            ["A.onFirstFrame", "A.onUpdate", "A.isFinish", "A.preChange", "A.onRemove",
             "B.isFinish", "B.preChange", "B.onRemove", "C.isFinish", "C.postChange"],
            Frame());
        Assert.Equal("C", manager.getCurrentCut()!.ToString());
    }

    [Fact]
    public void Empty_manager_does_nothing()
    {
        manager.doUpdate();
        Assert.Null(manager.getCurrentCut());
        Assert.Null(manager.getCut(0));
    }

    [Fact]
    public void Ids_keep_counting_across_managers()
    {
        var first = Cut("A");
        var second = Cut("B");
        Assert.Equal(-1, first.getID());
        manager.addCut(first);
        manager.addCut(second);
        var other = new CutManager();
        var third = Cut("C");
        other.addCut(third);

        // Only the order of the ids is checked: the counter is shared between managers, so exact
        // values depend on which cuts were added earlier in the test run.
        Assert.True(first.getID() >= 1);
        Assert.True(second.getID() > first.getID());
        Assert.True(third.getID() > second.getID());
    }

    [Fact]
    public void Cuts_are_found_by_id_and_removing_a_missing_cut_calls_nothing()
    {
        var a = Cut("A");
        manager.addCut(a);
        var lookalike = Cut("Lookalike");
        // Copying the id makes this a different object with A's identity. Lookup and removal
        // compare ids and act on the stored cut, which is why A gets onRemove and not the
        // lookalike.
        lookalike.setID(a.getID());
        var stranger = Cut("Stranger");
        journal.Clear();

        Assert.False(manager.removeCut(stranger));
        Assert.Empty(journal);
        Assert.Same(a, manager.getCut(lookalike));
        Assert.True(manager.removeCut(lookalike));
        // Direct removal skips preChange, which a cut that finishes in an update does get.
        Assert.Equal(["A.onRemove"], journal);
        Assert.Null(manager.getCurrentCut());
    }

    [Fact]
    public void Debug_listing_names_each_cut_with_its_index_and_id()
    {
        var a = Cut("A", parallel: true);
        var b = new CutInterface();
        manager.addCut(a);
        manager.addCut(b);
        var text = new Text { Value = "old" };

        manager.DebugTextWrite(text);
        // A null text is accepted and ignored. The expected value below also shows that a listing
        // replaces the old text, and that "(P)" marks a parallel cut.
        manager.DebugTextWrite(null);

        Assert.Equal($"0:[RecordingCut(P)]:ID={a.getID()}\n1:[CutInterface]:ID={b.getID()}\n", text.Value);
    }
}
