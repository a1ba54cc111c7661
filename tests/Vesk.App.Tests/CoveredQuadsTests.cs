/*
 * Feeds short lists of quads, in drawing order, to CoveredQuads.Mark and checks the flags it
 * writes into a parallel bool array. The theory draws its cases by name from one dictionary, while
 * the two facts build their own input for a long list and for an instance used twice. Index i of
 * the result always speaks of quad i of the input.
 */
using Vesk.Platform.Raylib;

namespace Vesk.App.Tests;

/// <summary>Which queued quads the batch leaves out as hidden by opaque quads drawn after them.</summary>
public class CoveredQuadsTests
{
    /// <summary>
    /// The four numbers are two corners, not a position and a size: (5, 5, 5, 50) in the cases
    /// below has no width and so counts as empty.
    /// </summary>
    private static readonly ScreenBox Window = new(0, 0, 540, 960);

    // Each case: the quads in drawing order ("box hides?") and which of them are left out.
    private static readonly Dictionary<string, ((ScreenBox Box, bool Hides)[] Quads, bool[] Hidden)> Cases = new()
    {
        ["a background under an opaque full-window picture"] = ([(Window, true), (Window, true)], [true, false]),
        ["a picture with transparency hides nothing"] = ([(Window, true), (Window, false)], [false, false]),
        ["an opaque quad drawn before hides nothing"] = ([(Window, true), (new(10, 10, 100, 100), false)], [false, false]),
        ["a quad sticking out by a fraction of a pixel stays"] = ([(new(0, 0, 540.5f, 960), false), (Window, true)], [false, false]),
        ["a quad inside a smaller opaque panel"] = ([(new(20, 20, 60, 60), false), (new(10, 10, 100, 100), true)], [true, false]),
        ["two panels side by side do not join into one cover"] = ([(new(40, 0, 60, 10), false), (new(0, 0, 50, 10), true),
            (new(50, 0, 100, 10), true)], [false, false, false]),
        ["what is under a hidden opaque quad is hidden by the one above it"] = ([(new(0, 0, 10, 10), false), (new(0, 0, 20, 20), true),
            (Window, true)], [true, true, false]),
        ["an empty quad draws nothing"] = ([(new(5, 5, 5, 50), false)], [true]),
    };

    /// <summary>
    /// Only the key travels through xUnit; the test looks the quads up again, so a new dictionary
    /// entry becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void LeavesOutOnlyQuadsWhollyUnderALaterOpaqueOne(string name)
    {
        var (quads, expected) = Cases[name];
        var hidden = new bool[quads.Length];
        new CoveredQuads().Mark(quads.Select(q => new QuadExtent(q.Box, q.Hides)).ToArray(), hidden);
        Assert.True(expected.SequenceEqual(hidden), $"{name}: got [{string.Join(", ", hidden)}]");
    }

    [Fact]
    public void ALargeCoverFoundAfterManySmallOnesStillCounts()
    {
        // drawn in order: a quad, the large panel over it, then a row of small opaque buttons above the panel
        var quads = new List<QuadExtent> { new(new(150, 150, 160, 160), false), new(new(100, 100, 300, 300), true) };
        // The buttons run from x 0–10 to x 468–478 and end at y 10, while the panel starts at y
        // 100. None touches the panel or the first quad, so only the panel can hide anything.
        for (var i = 0; i < 40; i++) quads.Add(new(new(i * 12, 0, i * 12 + 10, 10), true));
        var hidden = new bool[quads.Count];
        new CoveredQuads().Mark(quads.ToArray(), hidden);
        Assert.True(hidden[0]);
        Assert.True(hidden[1..].All(h => !h));
    }

    [Fact]
    public void OnlyQuadsCoveredInTheLastCallAreLeftOut()
    {
        var covered = new CoveredQuads();
        var first = new bool[1];
        covered.Mark([new QuadExtent(Window, true)], first);
        var second = new bool[1];
        // This small quad lies inside the Window box of the first call, so a cover kept from that
        // call would mark it hidden.
        covered.Mark([new QuadExtent(new(0, 0, 10, 10), false)], second);
        Assert.False(first[0]);
        Assert.False(second[0]);
    }
}
