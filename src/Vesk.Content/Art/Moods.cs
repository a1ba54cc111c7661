/*
 * Holds preset expressions that set the face alone, and composes random poses from them. Callers
 * either take a preset and override parts with a `with` copy, or call Random, which fills in arms,
 * outfit, tilt, gaze and sway. The presets are shared, so changes go into copies.
 */
namespace Vesk.Content.Art;

/// <summary>Expressions that read well on her face, and random compositions built from them.</summary>
internal static class Moods
{
    public static readonly HeroinePose Smile = new() { Eyes = Eyes.Open, Mouth = Mouth.Smile, Blush = true };
    public static readonly HeroinePose Tease = new() { Eyes = Eyes.Half, Brows = Brows.Smug, Mouth = Mouth.Smirk };
    public static readonly HeroinePose Laugh = new() { Eyes = Eyes.Happy, Brows = Brows.Raised, Mouth = Mouth.Grin, Blush = true };
    public static readonly HeroinePose Wink = new() { Eyes = Eyes.Wink, Mouth = Mouth.Tongue };
    public static readonly HeroinePose Surprised = new() { Eyes = Eyes.Wide, Brows = Brows.Raised, Mouth = Mouth.O };
    public static readonly HeroinePose Pout = new() { Eyes = Eyes.Open, Brows = Brows.Worried, Mouth = Mouth.Pout, Blush = true };
    public static readonly HeroinePose Smug = new() { Eyes = Eyes.Half, Brows = Brows.Smug, Mouth = Mouth.Cat };
    public static readonly HeroinePose Talk = new() { Eyes = Eyes.Open, Brows = Brows.Raised, Mouth = Mouth.TalkWide };
    public static readonly HeroinePose Gentle = new() { Eyes = Eyes.Closed, Mouth = Mouth.Smile, Blush = true };

    /// <summary>
    /// Static fields initialise in written order, so the list must stay below the moods it
    /// collects. Random picks from it, so adding or reordering entries can change the pose a given
    /// seed yields.
    /// </summary>
    public static readonly IReadOnlyList<HeroinePose> All = new[] { Smile, Tease, Laugh, Wink, Surprised, Pout, Smug, Talk, Gentle };

    public static readonly IReadOnlyList<(string Label, HeroinePose Pose)> Labelled = new[]
    {
        ("通常", Smile), ("からかい", Tease), ("笑顔", Laugh), ("ウインク", Wink), ("驚き", Surprised),
        ("すねる", Pout), ("得意げ", Smug), ("おしゃべり", Talk), ("やさしい", Gentle),
    };

    /// <summary>A random pose for an illustration of the given episode.</summary>
    public static HeroinePose Random(Rng rng, Episode episode)
    {
        var mood = rng.Pick(All);
        // Down is listed twice, giving it two chances in six.
        var arms = rng.Pick(new[] { Arms.Down, Arms.HandToMouth, Arms.Wave, Arms.Peace, Arms.ChinTouch, Arms.Down });
        // The two sly moods draw again from calmer gestures, so Wave and Peace never go with them;
        // this costs one extra pick before the ranges below.
        if (mood == Tease || mood == Smug) arms = rng.Pick(new[] { Arms.HandToMouth, Arms.ChinTouch, Arms.Down });
        return mood with
        {
            Arms = arms,
            Outfit = episode.Number == 0 ? Outfit.Uniform : episode.Outfit,
            HeadTilt = rng.Range(-9, 9),
            LookX = rng.Range(-0.6f, 0.6f),
            LookY = rng.Range(-0.2f, 0.3f),
            HairSway = rng.Range(-10, 10),
            ArmSwing = rng.Range(-10, 10),
        };
    }
}
