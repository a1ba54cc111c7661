namespace Vesk.Content.Art;

internal enum Eyes { Open, Happy, Wink, Half, Closed, Wide }

internal enum Brows { Neutral, Raised, Smug, Worried }

internal enum Mouth { Smile, Grin, Smirk, Cat, O, Pout, Tongue, TalkSmall, TalkWide }

internal enum Arms
{
    Down, HandToMouth, Wave, Peace, ChinTouch,
    // her rock-paper-scissors call: fist at the chest, raised, lowered, and thrown at the viewer
    CallReady, CallRaised, CallLowered, CallThrust,
}

internal enum HandShape { Open, Fist, Scissors }

internal enum Outfit { Uniform, Casual, Winter, Summer, Yukata }

/// <summary>Everything that varies between two drawings of the heroine.</summary>
internal sealed record HeroinePose
{
    public Eyes Eyes { get; init; } = Eyes.Open;
    public Brows Brows { get; init; } = Brows.Neutral;
    public Mouth Mouth { get; init; } = Mouth.Smile;
    public Arms Arms { get; init; } = Arms.Down;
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
