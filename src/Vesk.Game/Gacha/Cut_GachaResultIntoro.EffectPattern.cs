using Vesk.Platform.Services;

namespace VeskProjectCode;

public partial class Cut_GachaResultIntoro
{
    /// <summary>How the roll ends: the colour it stops on, and whether a feint stops on white first.</summary>
    public enum EFFECT_PATTERN
    {
        Nomal_White = 0,
        Nomal_Red = 1,
        Nomal_Gold = 2,
        Nomal_Rainbow = 3,
        Fake_Red = 4,
        Fake_Gold = 5,
        All_Rainbow = 6,
    }

    /// <summary>The pattern for the best rarity of a draw (−1 for none): rainbow and gold are a feint half of the time.</summary>
    public static EFFECT_PATTERN getEffectType(int bestRarity, IRandomSource random) => bestRarity switch
    {
        4 or 5 or 6 => random.NextFloat() < 0.5f ? EFFECT_PATTERN.Nomal_Rainbow : EFFECT_PATTERN.All_Rainbow,
        3 => random.NextFloat() < 0.5f ? EFFECT_PATTERN.Nomal_Gold : EFFECT_PATTERN.Fake_Gold,
        2 => EFFECT_PATTERN.Nomal_Red,
        _ => EFFECT_PATTERN.Nomal_White,
    };

    /// <summary>The patterns whose first roll is a feint followed by one re-roll.</summary>
    public static bool HasReroll(EFFECT_PATTERN effect) =>
        effect is EFFECT_PATTERN.Fake_Red or EFFECT_PATTERN.Fake_Gold or EFFECT_PATTERN.All_Rainbow;
}
