namespace Vesk.Content.Art;

internal enum Eyes { Open, Happy, Wink, Half, Closed, Wide }

internal enum Brows { Neutral, Raised, Smug, Worried }

internal enum Mouth { Smile, Grin, Smirk, Cat, O, Pout, Tongue, TalkSmall, TalkWide, Closed }

internal enum Arms { Down, HandToMouth, Wave, Peace, ChinTouch, Show }

internal enum HandShape { Open, Fist, Scissors }

internal enum Outfit { Uniform, Casual, Winter }

/// <summary>Everything that varies between two drawings of the heroine.</summary>
internal sealed record HeroinePose
{
    public Eyes Eyes { get; init; } = Eyes.Open;
    public Brows Brows { get; init; } = Brows.Neutral;
    public Mouth Mouth { get; init; } = Mouth.Smile;
    public Arms Arms { get; init; } = Arms.Down;
    /// <summary>Hand shown towards the viewer with <see cref="Arms.Show"/>.</summary>
    public HandShape ShownHand { get; init; } = HandShape.Open;
    public Outfit Outfit { get; init; } = Outfit.Uniform;
    public float HeadTilt { get; init; }
    /// <summary>Gaze offset of the irises, −1 … 1.</summary>
    public float LookX { get; init; }
    public float LookY { get; init; }
    public bool Blush { get; init; }
    /// <summary>Hair tips swing sideways by this many units (animation).</summary>
    public float HairSway { get; init; }
    /// <summary>Shoulders and head rise by this many units (breathing, giggling).</summary>
    public float Bob { get; init; }
    /// <summary>Raised arm swings by this many degrees (waving).</summary>
    public float ArmSwing { get; init; }
}
