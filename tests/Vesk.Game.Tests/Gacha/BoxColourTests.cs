/*
 * Fixes the rules that choose box colours in the gacha result intro. For the decided box,
 * getEffectType turns the best rarity and a draw into a pattern, and getPatternBoxColor turns that
 * pattern into a colour. Opening and decoy boxes take theirs from getRandomColor and setRateColor.
 * Randomness comes in as a parameter, so scripted draws can hit both sides of each boundary.
 */
using Vesk.Platform.Services;
using VeskProjectCode;
using static VeskProjectCode.Cut_GachaResultIntoro;
using BoxColor = VeskProjectCode.Cut_GachaResultIntoro.ScrollPresentBox.BoxColor;

namespace Vesk.Game.Tests.Gacha;

public sealed class BoxColourTests
{
    /// <summary>
    /// Draws from 0.5 up choose the feint: rarity 3 gives Nomal_Gold at 0.49 and Fake_Gold at 0.5.
    /// White and red have no feint here, so rarity 2 stays Nomal_Red even at 0.9. Rarities outside
    /// the known range, such as -1 and 7, give white.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.0, EFFECT_PATTERN.Nomal_White)]
    [InlineData(0, 0.9, EFFECT_PATTERN.Nomal_White)]
    [InlineData(1, 0.1, EFFECT_PATTERN.Nomal_White)]
    [InlineData(2, 0.9, EFFECT_PATTERN.Nomal_Red)]
    [InlineData(3, 0.49, EFFECT_PATTERN.Nomal_Gold)]
    [InlineData(3, 0.5, EFFECT_PATTERN.Fake_Gold)]
    [InlineData(4, 0.2, EFFECT_PATTERN.Nomal_Rainbow)]
    [InlineData(5, 0.5, EFFECT_PATTERN.All_Rainbow)]
    [InlineData(6, 0.99, EFFECT_PATTERN.All_Rainbow)]
    [InlineData(7, 0.0, EFFECT_PATTERN.Nomal_White)]
    public void The_best_rarity_chooses_the_pattern_and_gold_and_rainbow_feint_half_of_the_time(int rarity, double draw, EFFECT_PATTERN expected) =>
        Assert.Equal(expected, getEffectType(rarity, new ScriptedRandom(draw)));

    /// <summary>
    /// The rows are the first and last draw of each colour: 0 to 51 is 52 values, 52 to 81 is 30,
    /// 82 to 96 is 15 and 97 to 99 is 3.
    /// </summary>
    [Theory]
    [InlineData(0, BoxColor.White)]
    [InlineData(51, BoxColor.White)]
    [InlineData(52, BoxColor.Red)]
    [InlineData(81, BoxColor.Red)]
    [InlineData(82, BoxColor.Gold)]
    [InlineData(96, BoxColor.Gold)]
    [InlineData(97, BoxColor.Rainbow)]
    [InlineData(99, BoxColor.Rainbow)]
    public void Opening_colours_split_a_hundred_into_52_30_15_and_3(int draw, BoxColor expected) =>
        Assert.Equal(expected, ScrollPresentBox.getRandomColor(new ScriptedRandom(draw)));

    // Rates are [grade5, grade4, grade3, grade2, grade1, grade_special].
    [Theory]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 0, BoxColor.Rainbow)]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 3, BoxColor.Rainbow)]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 4, BoxColor.Gold)]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 14, BoxColor.Gold)]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 15, BoxColor.Red)]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 29, BoxColor.Red)]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 30, BoxColor.White)]
    [InlineData(new[] { 50, 30, 15, 4, 1, 0 }, 99, BoxColor.White)]
    // thresholds, not a running sum: with six equal rates everything from the first rate on is white
    [InlineData(new[] { 10, 10, 10, 10, 10, 10 }, 9, BoxColor.Rainbow)]
    [InlineData(new[] { 10, 10, 10, 10, 10, 10 }, 10, BoxColor.White)]
    [InlineData(new[] { 0, 0, 0, 0, 7, 0 }, 6, BoxColor.Rainbow)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, 0, BoxColor.White)]
    public void Decoys_compare_one_draw_below_the_sum_with_each_rate(int[] rates, int draw, BoxColor expected)
    {
        // With rates 50, 30, 15, 4, 1, 0 a draw of 3 is below 4 and gives rainbow. A draw of 4 is
        // not, but is below 15 and gives gold; 15 is below 30 and gives red; 30 is below none of
        // these and gives white. The rarest rates are compared first, so changing that order
        // changes the colours.
        var random = new CountingRandom(draw);
        Assert.Equal(expected, ScrollPresentBox.setRateColor(rates, random));
        // The bound is the sum of the rates, 60 for six tens. With a sum of 0 no draw is made and
        // LastBound keeps its initial -1.
        Assert.Equal(rates.Sum() > 0 ? rates.Sum() : -1, random.LastBound);
    }

    /// <summary>
    /// A draw of 0 is below every rate of 1, so white here comes from the length check and not from
    /// the comparison.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1 })]
    public void Decoys_without_exactly_six_rates_are_white(int[] rates) =>
        Assert.Equal(BoxColor.White, ScrollPresentBox.setRateColor(rates, new ScriptedRandom(0)));

    /// <summary>
    /// Plain patterns show one colour throughout, feints start white and change at the end, and the
    /// undefined pattern 9 stays white.
    /// </summary>
    [Theory]
    [InlineData(EFFECT_PATTERN.Nomal_White, BoxColor.White, BoxColor.White)]
    [InlineData(EFFECT_PATTERN.Nomal_Red, BoxColor.Red, BoxColor.Red)]
    [InlineData(EFFECT_PATTERN.Nomal_Gold, BoxColor.Gold, BoxColor.Gold)]
    [InlineData(EFFECT_PATTERN.Nomal_Rainbow, BoxColor.Rainbow, BoxColor.Rainbow)]
    [InlineData(EFFECT_PATTERN.Fake_Red, BoxColor.White, BoxColor.Red)]
    [InlineData(EFFECT_PATTERN.Fake_Gold, BoxColor.White, BoxColor.Gold)]
    [InlineData(EFFECT_PATTERN.All_Rainbow, BoxColor.White, BoxColor.Rainbow)]
    [InlineData((EFFECT_PATTERN)9, BoxColor.White, BoxColor.White)]
    public void The_decided_box_of_a_feint_is_white_until_no_reroll_is_left(EFFECT_PATTERN pattern, BoxColor feint, BoxColor final)
    {
        Assert.Equal(feint, ScrollPresentBox.getPatternBoxColor(pattern, false));
        Assert.Equal(final, ScrollPresentBox.getPatternBoxColor(pattern, true));
    }

    /// <summary>Answers every integer draw with one value (kept below the bound) and remembers the bound asked for.</summary>
    private sealed class CountingRandom(int value) : IRandomSource
    {
        public int LastBound { get; private set; } = -1;

        public int Next(int n)
        {
            LastBound = n;
            // Keeps the answer within 0 to n - 1 as a real source would: a value of 99 with a
            // bound of 60 gives 59.
            return n <= 1 ? 0 : Math.Min(value, n - 1);
        }

        public float NextFloat() => 0;
    }
}
