/*
 * Steps a PresentBoxStrip frame by frame and checks its speed, position, wrap count and box
 * colours from the opening run to the end of the roll. The strip helper builds one with a fixed
 * pitch, opening colours and random seed, and RunUntil drives Update until a given Step comes
 * back. A normal roll goes from a tap on stopRoll through slowing, Stopped and Resting to
 * Finished; a feint takes Rerolled after its first rest and rolls again. The state lives in the
 * strip, so the order of Update and stopRoll calls decides what each assertion sees.
 */
using System.Numerics;
using Vesk.Platform.Services;
using VeskProjectCode;
using static VeskProjectCode.Cut_GachaResultIntoro;
using BoxColor = VeskProjectCode.Cut_GachaResultIntoro.ScrollPresentBox.BoxColor;
using Step = VeskProjectCode.PresentBoxStrip.Step;

namespace Vesk.Game.Tests.Gacha;

public sealed class StripTests
{
    private const int Pitch = 400;
    private static readonly int[] NoRates = [];
    private static readonly BoxColor[] Opening = [BoxColor.Gold, BoxColor.Red, BoxColor.Rainbow, BoxColor.White, BoxColor.Red,
        BoxColor.Gold, BoxColor.Red];

    /// <summary>
    /// The fixed seed makes decoy colours repeat from run to run. Starting at 120 with a speed of
    /// 50 leaves two frames before the first wrap on the third.
    /// </summary>
    private static PresentBoxStrip Strip(EFFECT_PATTERN effect, IReadOnlyList<int>? rates = null, float startX = 120) =>
        new(effect, rates ?? NoRates, Pitch, new Vector3(startX, 0, 0), Opening, new SeededRandom(4));

    /// <summary>Runs frames until one returns <paramref name="wanted"/>; the steps taken, that one included.</summary>
    private static List<Step> RunUntil(PresentBoxStrip strip, Step wanted, int limit = 5000)
    {
        var steps = new List<Step>();
        for (var i = 0; i < limit; i++)
        {
            steps.Add(strip.Update());
            if (steps[^1] == wanted) return steps;
        }
        // Throwing here makes a strip that doesn't reach the step fail with that step's name, so
        // callers may ignore the returned list.
        throw new Xunit.Sdk.XunitException($"no {wanted} within {limit} frames");
    }

    [Fact]
    public void Before_the_tap_the_strip_races_at_full_speed_and_decoys_follow_the_rates()
    {
        // Only the sixth weight is above zero, so each decoy drawn has to be Rainbow.
        var strip = Strip(EFFECT_PATTERN.Nomal_White, [0, 0, 0, 0, 0, 5]);
        Assert.Equal(Opening, strip.colors);
        var steps = RunUntil(strip, Step.Wrapped, 40);
        Assert.Equal(3, steps.Count); // 120 → 70 → 20 → below zero
        Assert.Equal(PresentBoxStrip.MOVE_SPEED, strip.now_speed);
        Assert.Equal(Pitch, strip.nowPos.X);
        // A wrap drops the leftmost colour, shifts the rest one place left and appends a new one
        // on the right.
        Assert.Equal([BoxColor.Red, BoxColor.Rainbow, BoxColor.White, BoxColor.Red, BoxColor.Gold, BoxColor.Red, BoxColor.Rainbow], strip.colors);
        // Without a tap the strip keeps rolling. At 50 a frame over a pitch of 400, 3000 frames
        // give over 300 wraps, far more than needed to replace the seven opening colours.
        for (var i = 0; i < 3000; i++) Assert.NotEqual(Step.Stopped, strip.Update());
        Assert.All(strip.colors, c => Assert.Equal(BoxColor.Rainbow, c));
    }

    [Fact]
    public void After_the_tap_the_strip_slows_from_the_next_wrap_by_five_24ths_and_stops_right_after_a_wrap_on_the_decided_box()
    {
        var strip = Strip(EFFECT_PATTERN.Nomal_Red);
        strip.Update();
        Assert.True(strip.stopRoll());
        Assert.Equal(Step.Moved, strip.Update());
        Assert.Equal(PresentBoxStrip.MOVE_SPEED, strip.now_speed); // not slowed before the wrap
        RunUntil(strip, Step.Wrapped);
        Assert.True(strip.is_slowslide);
        Assert.Equal(1, strip.now_slidenum);

        var slowed = 0;
        while (strip.now_speed > PresentBoxStrip.MIN_SPEED)
        {
            Assert.NotEqual(Step.Stopped, strip.Update());
            slowed++;
        }
        // Losing 5/24 a frame from 50, 220 frames leave about 4.17 and 221 leave about 3.96, which
        // is where the loop ends.
        Assert.Equal(221, slowed);
        var steps = RunUntil(strip, Step.Stopped);
        // No Wrapped may appear between reaching the lowest speed and the stop. The stopping frame
        // leaves the position at one pitch, as a wrap does, but reports Stopped.
        Assert.All(steps.SkipLast(1), s => Assert.Equal(Step.Moved, s));
        Assert.True(strip.is_stop);
        Assert.Equal(0, strip.now_speed);
        Assert.Equal(Pitch, strip.nowPos.X);

        // The box coloured at the 13th wrap has moved one box left at every wrap since.
        var framed = PresentBoxStrip.BOX_COUNT - 1 - (strip.now_slidenum - PresentBoxStrip.STOP_SLIDE_NUM);
        // With seven boxes, a wrap count of 16 puts the box from the 13th wrap at 6 - 3 = 3, the
        // middle one.
        Assert.Equal(16, strip.now_slidenum);
        Assert.Equal(BoxColor.Red, strip.colors[framed]);
        Assert.Equal(1, strip.colors.Count(c => c == BoxColor.Red));
        Assert.True(strip.IsFinalRoll);

        Assert.Equal(Enumerable.Repeat(Step.Resting, PresentBoxStrip.EFFECT_WAIT),
            Enumerable.Range(0, PresentBoxStrip.EFFECT_WAIT).Select(_ => strip.Update()));
        Assert.Equal(Step.Finished, strip.Update());
    }

    [Fact]
    public void Only_the_first_tap_counts()
    {
        var strip = Strip(EFFECT_PATTERN.Nomal_White);
        Assert.True(strip.stopRoll());
        RunUntil(strip, Step.Wrapped);
        RunUntil(strip, Step.Wrapped);
        Assert.False(strip.stopRoll());
        Assert.Equal(2, strip.now_slidenum);
        Assert.True(strip.is_slowslide);
    }

    [Theory]
    [InlineData(EFFECT_PATTERN.Fake_Gold, BoxColor.Gold)]
    [InlineData(EFFECT_PATTERN.Fake_Red, BoxColor.Red)]
    public void A_feint_stops_on_white_rests_rerolls_once_and_stops_on_the_true_colour(EFFECT_PATTERN effect, BoxColor final)
    {
        var strip = Strip(effect);
        Assert.Equal(1, strip.reroll_count);
        strip.stopRoll();
        RunUntil(strip, Step.Stopped);
        var framed = PresentBoxStrip.BOX_COUNT - 1 - (strip.now_slidenum - PresentBoxStrip.STOP_SLIDE_NUM);
        Assert.Equal(BoxColor.White, strip.colors[framed]);
        Assert.False(strip.IsFinalRoll);

        // The rest is EFFECT_WAIT frames of Resting, and the extra frame is the one that reports
        // Rerolled.
        var rest = RunUntil(strip, Step.Rerolled);
        Assert.Equal(PresentBoxStrip.EFFECT_WAIT + 1, rest.Count);
        Assert.Equal(0, strip.reroll_count);
        // Restarting the wrap count lets the second roll stop at 16 again, which is why the index
        // in framed still holds below.
        Assert.Equal(0, strip.now_slidenum);

        // full speed until the first wrap, then the same slow-down onto the same place
        Assert.Equal(Step.Moved, strip.Update());
        Assert.Equal(PresentBoxStrip.MOVE_SPEED, strip.now_speed);
        RunUntil(strip, Step.Stopped);
        Assert.Equal(16, strip.now_slidenum);
        Assert.Equal(final, strip.colors[framed]);
        Assert.True(strip.IsFinalRoll);
        // The tight limit makes the helper throw if the strip rests longer or rolls again.
        RunUntil(strip, Step.Finished, PresentBoxStrip.EFFECT_WAIT + 1);
    }

    [Fact]
    public void All_rainbow_turns_the_strip_white_from_the_sixth_wrap_and_rainbow_in_the_reroll()
    {
        // The rates can yield only Rainbow, so a White box must come from the effect itself.
        var strip = Strip(EFFECT_PATTERN.All_Rainbow, [0, 0, 0, 0, 0, 1000]);
        strip.stopRoll();
        for (var wraps = 0; wraps < 5;)
            if (strip.Update() == Step.Wrapped) wraps++;
        Assert.Equal(BoxColor.Rainbow, strip.colors[6]); // wraps 1 … 5 still take the rates
        RunUntil(strip, Step.Wrapped);
        Assert.Equal(BoxColor.White, strip.colors[6]);
        RunUntil(strip, Step.Stopped);
        Assert.All(strip.colors, c => Assert.Equal(BoxColor.White, c));

        RunUntil(strip, Step.Rerolled);
        RunUntil(strip, Step.Stopped);
        Assert.All(strip.colors, c => Assert.Equal(BoxColor.Rainbow, c));
    }
}
