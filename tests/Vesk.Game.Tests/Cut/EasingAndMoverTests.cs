/*
 * Checks the easing formulas and the component that uses easing to move, turn or scale an object
 * over a number of frames. The curve tests call pure functions with a current and a last frame.
 * The mover tests need a running game, because a move advances only when the game steps; they
 * compare the object's values with the quartic ease-out computed here and count the start and end
 * callbacks.
 */
using System.Numerics;
using Strata;
using Strata.Calculate;
using Vesk.Platform;

namespace Vesk.Game.Tests.Cut;

public class EasingTests
{
    /// <summary>
    /// Name, current frame, last frame and expected value. For a quarter of the way, EaseInOutQuar
    /// gives 8 * 0.25^4 = 0.03125, and at three quarters the mirrored 1 - 0.03125 = 0.96875. The
    /// last row runs past the end: at 3 of 2 frames EaseOutQuar has dropped back to 1 - 0.5^4 =
    /// 0.9375.
    /// </summary>
    public static TheoryData<string, float, float, float> Curves => new()
    {
        { "Proportion", 1, 4, 0.25f },
        { "EaseInQuar", 1, 2, 0.0625f },
        { "EaseOutQuar", 1, 2, 0.9375f },
        { "EaseOutQuar", 0, 8, 0f },
        { "EaseInOutQuar", 1, 4, 0.03125f },
        { "EaseInOutQuar", 25, 50, 0.5f },
        { "EaseInOutQuar", 3, 4, 0.96875f },
        { "EaseInCirc", 0, 50, 0f },
        { "EaseInCirc", 50, 50, 1f },
        { "EaseOutCirc", 0, 50, 0f },
        { "EaseOutCirc", 50, 50, 1f },
        { "EaseInOutCirc", 25, 50, 0.5f },
        { "EaseInOutCirc", 50, 50, 1f },
        { "EaseOutQuar", 3, 2, 0.9375f },
    };

    private static float Curve(string name, float now, float last) => name switch
    {
        "Proportion" => CalcFrameNum.Proportion(now, last),
        "EaseInQuar" => CalcFrameNum.EaseInQuar(now, last),
        "EaseOutQuar" => CalcFrameNum.EaseOutQuar(now, last),
        "EaseInOutQuar" => CalcFrameNum.EaseInOutQuar(now, last),
        "EaseInCirc" => CalcFrameNum.EaseInCirc(now, last),
        "EaseOutCirc" => CalcFrameNum.EaseOutCirc(now, last),
        "EaseInOutCirc" => CalcFrameNum.EaseInOutCirc(now, last),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curves_give_their_values(string curve, float now, float last, float expected) =>
        Assert.Equal(expected, Curve(curve, now, last), 5);

    [Theory]
    [InlineData("EaseInOutQuar")]
    [InlineData("EaseInOutCirc")]
    public void In_out_curves_are_continuous_at_the_middle(string curve)
    {
        // The margin has to allow for the circular curve, which is almost vertical here: by the
        // usual formula it gives about 0.4968 at 0.49999, while the quartic is already at about
        // 0.49996.
        Assert.InRange(Curve(curve, 0.49999f, 1f), 0.495f, 0.5f);
        Assert.InRange(Curve(curve, 0.50001f, 1f), 0.5f, 0.505f);
    }

    [Fact]
    public void Whole_frame_counts_divide_as_floating_point()
    {
        Assert.Equal(0.25f, CalcFrameNum.Proportion(1, 4));
        Assert.Equal(MathF.Sin(0.5f), CalcFrameNum.Sin(1, 2, 360), 6);
        Assert.Equal(MathF.Cos(0.5f), CalcFrameNum.Cos(1, 2, 360), 6);
        // Whole numbers must give the same result as floats; integer division would turn 3 / 7
        // into 0.
        Assert.Equal(CalcFrameNum.Sin(3f, 7f, 90f), CalcFrameNum.Sin(3, 7, 90));
    }

    /// <summary>
    /// At twice the length the circle formula takes the square root of 1 - 4, which is not a
    /// number. Callers have to keep the frame within the range themselves.
    /// </summary>
    [Fact]
    public void Frames_past_the_end_are_not_clamped() =>
        Assert.True(float.IsNaN(CalcFrameNum.EaseInCirc(2f, 1f)));
}

public class MoveGameObjectTests : IDisposable
{
    private readonly CutTestGame test = new();
    private readonly SceneObject target;
    private readonly MoveGameObject mover;
    private int starts;
    private int ends;

    public MoveGameObjectTests()
    {
        target = new SceneObject("Target");
        mover = target.AddComponent<MoveGameObject>();
        // The mover must have run once before a test asks for a move, since an earlier request is
        // dropped.
        test.Game.Step();
    }

    public void Dispose() => test.Dispose();

    private void CountStart() => starts++;

    private void CountEnd() => ends++;

    /// <summary>
    /// The expected share of the way at a step counted from 0. Step 0 gives 0, and the last step of
    /// 20 gives 1 - (1/20)^4 = 0.99999375, so no step reaches 1. The cast avoids integer division.
    /// </summary>
    private static float Eased(int step, int length) => 1f - MathF.Pow(step / (float)length - 1f, 4);

    [Fact]
    public void A_move_waits_then_eases_and_ends_on_the_frame_after_its_last_step()
    {
        target.LocalPosition = new Vector3(10, 0, 0);
        mover.Move(new Vector3(110, 0, 0), 20, 5, CountStart, CountEnd);
        // The start callback runs inside Move itself, before the waiting frames.
        Assert.Equal(1, starts);

        var xs = new List<float>();
        var endFrame = -1;
        for (var frame = 1; frame <= 30; frame++)
        {
            test.Game.Step();
            xs.Add(target.LocalPosition.X);
            if (ends == 1 && endFrame < 0) endFrame = frame;
        }

        // Five waiting frames and twenty steps fill frames 1 to 25; the end callback follows on
        // frame 26.
        Assert.Equal(26, endFrame);
        Assert.Equal(1, ends);
        Assert.All(xs.Take(5), x => Assert.Equal(10f, x));
        // Step 0 falls on frame 6 (index 5) and still shows the starting value 10, so visible
        // movement begins one frame later.
        for (var j = 0; j < 20; j++) Assert.Equal(10f + 100f * Eased(j, 20), xs[5 + j], 3);
        // The end frame applies nothing: the last value stays a (1/20)^4 fraction short.
        Assert.All(xs.Skip(25), x => Assert.Equal(xs[24], x));
        Assert.NotEqual(110f, xs[24]);
    }

    [Theory]
    [InlineData(ChangeType.Position)]
    [InlineData(ChangeType.Rotate)]
    [InlineData(ChangeType.Scale)]
    public void Each_kind_moves_its_own_value(ChangeType kind)
    {
        var goal = new Vector3(2, 4, 8);
        Vector3 Read(ChangeType k) => k switch
        {
            ChangeType.Position => target.LocalPosition,
            ChangeType.Rotate => target.LocalEulerAngles,
            _ => target.LocalScale,
        };
        // Snapshot all three values first: the moved one is the base of the expected result, and
        // the other two must stay equal to it.
        var before = Enum.GetValues<ChangeType>().ToDictionary(k => k, Read);

        mover.Move(kind, goal, 2, 0, null, null);
        test.Game.Step(2);

        // The second frame applies step 1 of 2, which is 0.9375 of the way; a position going from
        // 0 to 8 stands at 7.5.
        Assert.Equal(before[kind] + (goal - before[kind]) * Eased(1, 2), Read(kind));
        foreach (var other in Enum.GetValues<ChangeType>().Where(k => k != kind))
            Assert.Equal(before[other], Read(other));
    }

    /// <summary>
    /// With no frames to spread over, the goal is applied inside the call. The delay of 4 is
    /// ignored, and neither callback runs, so callers must not rely on the end callback in this
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_move_without_frames_sets_the_value_at_once_and_raises_nothing(int frames)
    {
        mover.Move(ChangeType.Scale, new Vector3(3, 3, 3), frames, 4, CountStart, CountEnd);
        Assert.Equal(new Vector3(3, 3, 3), target.LocalScale);
        test.Game.Step(10);
        Assert.Equal((0, 0), (starts, ends));
        Assert.Equal(0, mover.maxFrame);
    }

    [Fact]
    public void A_new_move_replaces_the_old_one_and_only_its_end_is_raised()
    {
        var firstEnds = 0;
        mover.Move(new Vector3(100, 0, 0), 10, 0, null, () => firstEnds++);
        test.Game.Step(4);
        // MoveDist takes a distance, not a goal. Y starts at 0 and its last step is 2 of 3, so it
        // stops at 50 * (1 - (1/3)^4), about 49.38.
        mover.MoveDist(new Vector3(0, 50, 0), 3, 0, CountStart, CountEnd);
        test.Game.Step(20);

        Assert.Equal(0, firstEnds);
        Assert.Equal((1, 1), (starts, ends));
        Assert.Equal(50f * Eased(2, 3), target.LocalPosition.Y, 3);
    }

    [Fact]
    public void Setting_another_kind_of_value_leaves_a_move_under_way_on_its_own_kind()
    {
        mover.Move(new Vector3(100, 0, 0), 4, 0, null, CountEnd);
        test.Game.Step();
        mover.setRotate(new Vector3(0, 0, 45));
        // One step before the rotation and four after make five: four for the move and one for its
        // end callback. X stays at 100 * (1 - (1/4)^4) = 99.609375.
        test.Game.Step(4);
        Assert.Equal(1, ends);
        Assert.Equal(new Vector3(0, 0, 45), target.LocalEulerAngles);
        Assert.Equal(100f * Eased(3, 4), target.LocalPosition.X, 3);
    }

    /// <summary>
    /// The request comes before the first step of the game. The start callback still runs, because
    /// Move raises it directly, but the object does not move and the end callback never comes. Code
    /// waiting for the end would wait forever.
    /// </summary>
    [Fact]
    public void A_move_asked_for_before_the_mover_first_runs_is_dropped()
    {
        var late = new SceneObject("Late");
        var fresh = late.AddComponent<MoveGameObject>();
        fresh.Move(new Vector3(100, 0, 0), 3, 0, CountStart, CountEnd);
        test.Game.Step(10);
        Assert.Equal(Vector3.Zero, late.LocalPosition);
        Assert.Equal((1, 0), (starts, ends));
    }
}
